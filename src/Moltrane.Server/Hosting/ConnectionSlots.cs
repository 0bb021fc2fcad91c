using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Moltrane.Server.Hosting;

/// <summary>
/// The cap on open connections, kept at the accept: past the cap the server accepts nothing more, so
/// new connections wait in the system's listen queue instead of being accepted and closed again. An
/// accept-and-close cap lets a burst of connections hold descriptors faster than they are given back,
/// and at the descriptor limit the runtime itself fails. A slot is given back when the connection's
/// handling ends or the connection closes, whichever comes first.
/// </summary>
internal sealed class ConnectionSlots(int capacity)
{
    private const string SlotItem = "moltrane.slot";
    private readonly SemaphoreSlim _free = new(capacity, capacity);

    public int Capacity => capacity;

    public IConnectionListenerFactory Wrap(IConnectionListenerFactory inner) => new Factory(inner, this);

    /// <summary>The outermost connection middleware: gives the slot back when Kestrel is done with the connection.</summary>
    public ConnectionDelegate Middleware(ConnectionDelegate next) => async connection =>
    {
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            if (connection.Items.TryGetValue(SlotItem, out var slot))
                ((Slot)slot!).Release();
        }
    };

    private sealed class Slot(SemaphoreSlim free)
    {
        private int _released;

        public void Release()
        {
            if (Interlocked.Exchange(ref _released, 1) == 0)
                free.Release();
        }
    }

    private sealed class Factory(IConnectionListenerFactory inner, ConnectionSlots slots) : IConnectionListenerFactory
    {
        public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
            new Listener(await inner.BindAsync(endpoint, cancellationToken).ConfigureAwait(false), slots._free);
    }

    private sealed class Listener(IConnectionListener inner, SemaphoreSlim free) : IConnectionListener
    {
        private readonly CancellationTokenSource _unbound = new();

        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _unbound.Token);
            try
            {
                await free.WaitAsync(either.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (_unbound.IsCancellationRequested)
            {
                return null; // stopping: no more connections
            }
            ConnectionContext? connection;
            try
            {
                connection = await inner.AcceptAsync(cancellationToken).ConfigureAwait(false);
            }
            catch
            {
                free.Release();
                throw;
            }
            if (connection is null)
            {
                free.Release();
                return null;
            }
            var slot = new Slot(free);
            connection.Items[SlotItem] = slot;
            connection.ConnectionClosed.Register(slot.Release);
            return connection;
        }

        public async ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            await _unbound.CancelAsync().ConfigureAwait(false);
            await inner.UnbindAsync(cancellationToken).ConfigureAwait(false);
        }

        public async ValueTask DisposeAsync()
        {
            await _unbound.CancelAsync().ConfigureAwait(false);
            await inner.DisposeAsync().ConfigureAwait(false);
            _unbound.Dispose();
        }
    }
}
