using System.IO.Pipelines;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;

namespace Moltrane.Server.Hosting;

/// <summary>
/// The cap on open connections, kept at the accept: past the cap the server accepts nothing more, so
/// new connections wait in the system's listen queue instead of being accepted and closed again. An
/// accept-and-close cap lets a burst of connections hold descriptors faster than they are given back,
/// and at the descriptor limit the runtime itself fails. A slot is given back only once the transport
/// has disposed of the connection, so its socket is closed: a wave of peers hanging up at once frees
/// no slot before it frees the descriptor.
/// </summary>
internal sealed class ConnectionSlots(int capacity)
{
    private readonly SemaphoreSlim _free = new(capacity, capacity);

    public int Capacity => capacity;

    public IConnectionListenerFactory Wrap(IConnectionListenerFactory inner) => new Factory(inner, this);

    /// <summary>An accepted connection that gives its slot back once, after the transport has disposed of it.</summary>
    private sealed class SlotConnection(ConnectionContext inner, SemaphoreSlim free) : ConnectionContext
    {
        private int _released;

        public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }

        public override IFeatureCollection Features => inner.Features;

        public override IDictionary<object, object?> Items { get => inner.Items; set => inner.Items = value; }

        public override IDuplexPipe Transport { get => inner.Transport; set => inner.Transport = value; }

        public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }

        public override EndPoint? LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }

        public override EndPoint? RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }

        public override void Abort() => inner.Abort();

        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

        public override async ValueTask DisposeAsync()
        {
            try
            {
                await inner.DisposeAsync().ConfigureAwait(false);
            }
            finally
            {
                if (Interlocked.Exchange(ref _released, 1) == 0)
                    free.Release();
            }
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
            return new SlotConnection(connection, free);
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
