namespace Moltrane.Platform.Netplay;

/// <summary>
/// A message link to the other peer (through the relay). Polled on the main thread: <see cref="TryReceive"/> hands
/// out whole messages in the order they were sent; <see cref="Send"/> never blocks. Messages sent while the link is
/// down are lost; the session sends again what matters.
/// </summary>
public interface IPeerTransport : IDisposable
{
    /// <summary>True while the link to the relay is up (it may be trying to come back after a drop).</summary>
    bool Connected { get; }

    void Send(byte[] message);

    bool TryReceive(out byte[] message);
}
