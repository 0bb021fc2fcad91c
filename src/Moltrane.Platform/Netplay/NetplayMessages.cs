using System.Buffers.Binary;
using System.Text;

namespace Moltrane.Platform.Netplay;

/// <summary>The kinds of message two peers exchange; the relay forwards them without reading them.</summary>
public enum MessageKind : byte
{
    Hello = 1,
    Inputs = 2,
    Ping = 3,
    Pong = 4,
    Leave = 5,
    Desync = 6,
    Rematch = 7,
}

/// <summary>What a peer says about itself before a match: its build, its side and what it brings to the match.</summary>
public sealed record HelloMessage(ushort Protocol, string BuildId, Side Side, ulong Seed, int StepLimit, bool WantsTwoButtons, byte[] Kit);

/// <summary>
/// A run of one side's inputs, sent again until acknowledged, so a lost frame or a reconnect costs nothing.
/// <see cref="Ack"/> is how many of the receiver's inputs the sender holds (the next step it needs).
/// </summary>
public sealed record InputsMessage(ushort Epoch, int SenderStep, int Ack, int First, byte[] Inputs, int HashStep, ulong Hash);

/// <summary>Binary encoding of the peer messages (little-endian; strings are UTF-8 with a 16-bit length).</summary>
public static class NetplayCodec
{
    /// <summary>No message is longer than this; a longer frame is refused as malformed.</summary>
    public const int MaxMessageBytes = 4096;
    public const int MaxInputsPerMessage = 255;

    public static byte[] Hello(HelloMessage h)
    {
        var w = new Writer(64 + h.BuildId.Length + h.Kit.Length);
        w.U8((byte)MessageKind.Hello).U16(h.Protocol).Str(h.BuildId).U8((byte)h.Side).U64(h.Seed).I32(h.StepLimit)
            .U8(h.WantsTwoButtons ? (byte)1 : (byte)0).Bytes(h.Kit);
        return w.ToArray();
    }

    public static byte[] Inputs(InputsMessage m)
    {
        var w = new Writer(32 + m.Inputs.Length);
        w.U8((byte)MessageKind.Inputs).U16(m.Epoch).I32(m.SenderStep).I32(m.Ack).I32(m.First).Bytes(m.Inputs).I32(m.HashStep).U64(m.Hash);
        return w.ToArray();
    }

    public static byte[] Ping(MessageKind kind, long micros) => new Writer(9).U8((byte)kind).I64(micros).ToArray();

    public static byte[] Simple(MessageKind kind, ushort epoch, int value) => new Writer(7).U8((byte)kind).U16(epoch).I32(value).ToArray();

    public static MessageKind? KindOf(ReadOnlySpan<byte> frame) =>
        frame.Length is > 0 and <= MaxMessageBytes && Enum.IsDefined((MessageKind)frame[0]) ? (MessageKind)frame[0] : null;

    public static bool TryReadHello(ReadOnlySpan<byte> f, out HelloMessage hello)
    {
        hello = null!;
        var r = new Reader(f[1..]);
        var protocol = r.U16();
        var build = r.Str();
        var side = r.U8();
        var seed = r.U64();
        var limit = r.I32();
        var two = r.U8();
        var kit = r.Bytes();
        if (!r.Ok || side > 1 || limit < 0) return false;
        hello = new HelloMessage(protocol, build, (Side)side, seed, limit, two == 1, kit);
        return true;
    }

    public static bool TryReadInputs(ReadOnlySpan<byte> f, out InputsMessage m)
    {
        m = null!;
        var r = new Reader(f[1..]);
        var epoch = r.U16();
        var step = r.I32();
        var ack = r.I32();
        var first = r.I32();
        var inputs = r.Bytes();
        var hashStep = r.I32();
        var hash = r.U64();
        if (!r.Ok || step < 0 || ack < 0 || first < 0 || inputs.Length > MaxInputsPerMessage) return false;
        m = new InputsMessage(epoch, step, ack, first, inputs, hashStep, hash);
        return true;
    }

    public static bool TryReadPing(ReadOnlySpan<byte> f, out long micros)
    {
        var r = new Reader(f[1..]);
        micros = r.I64();
        return r.Ok;
    }

    public static bool TryReadSimple(ReadOnlySpan<byte> f, out ushort epoch, out int value)
    {
        var r = new Reader(f[1..]);
        epoch = r.U16();
        value = r.I32();
        return r.Ok;
    }

    private sealed class Writer(int capacity)
    {
        private readonly MemoryStream _s = new(capacity);
        private readonly byte[] _b = new byte[8];

        public Writer U8(byte v) { _s.WriteByte(v); return this; }
        public Writer U16(ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(_b, v); _s.Write(_b, 0, 2); return this; }
        public Writer I32(int v) { BinaryPrimitives.WriteInt32LittleEndian(_b, v); _s.Write(_b, 0, 4); return this; }
        public Writer I64(long v) { BinaryPrimitives.WriteInt64LittleEndian(_b, v); _s.Write(_b, 0, 8); return this; }
        public Writer U64(ulong v) { BinaryPrimitives.WriteUInt64LittleEndian(_b, v); _s.Write(_b, 0, 8); return this; }
        public Writer Bytes(ReadOnlySpan<byte> v) { U16(checked((ushort)v.Length)); _s.Write(v); return this; }
        public Writer Str(string v) => Bytes(Encoding.UTF8.GetBytes(v));
        public byte[] ToArray() => _s.ToArray();
    }

    /// <summary>Reads without throwing: a short frame sets <see cref="Ok"/> false and yields zeros.</summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _d = data;
        private int _at;
        public bool Ok { get; private set; } = true;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (!Ok || _at + n > _d.Length) { Ok = false; return default; }
            var s = _d.Slice(_at, n);
            _at += n;
            return s;
        }

        public byte U8() { var s = Take(1); return Ok ? s[0] : (byte)0; }
        public ushort U16() { var s = Take(2); return Ok ? BinaryPrimitives.ReadUInt16LittleEndian(s) : (ushort)0; }
        public int I32() { var s = Take(4); return Ok ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0; }
        public long I64() { var s = Take(8); return Ok ? BinaryPrimitives.ReadInt64LittleEndian(s) : 0; }
        public ulong U64() { var s = Take(8); return Ok ? BinaryPrimitives.ReadUInt64LittleEndian(s) : 0; }
        public byte[] Bytes() { var n = U16(); var s = Take(n); return Ok ? s.ToArray() : []; }
        public string Str() => Encoding.UTF8.GetString(Bytes());
    }
}
