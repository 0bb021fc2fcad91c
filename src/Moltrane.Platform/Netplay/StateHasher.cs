namespace Moltrane.Platform.Netplay;

/// <summary>
/// FNV-1a over the exact bits of the values fed to it, so two peers agree only when their states are bit-identical.
/// A struct on purpose: hashing a step allocates nothing.
/// </summary>
public struct StateHasher()
{
    private ulong _h = 14695981039346656037UL;

    public ulong Value => _h;

    public void Add(ulong v)
    {
        for (var i = 0; i < 8; i++)
        {
            _h ^= (byte)(v >> (i * 8));
            _h *= 1099511628211UL;
        }
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(uint v) => Add((ulong)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(System.Numerics.Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(System.Numerics.Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    public void Add(string s)
    {
        Add(s.Length);
        foreach (var c in s) Add((uint)c);
    }

    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
