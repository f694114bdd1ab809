using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Features;

namespace Quorvel.Server;

/// <summary>
/// A transport with a ceiling on open connections: at the ceiling it stops accepting, so more
/// clients wait in the listen backlog instead of each taking a handle. Kestrel's own limit closes
/// a connection only after accepting it, and a burst of arrivals can use up the process's handles
/// before they are closed; the runtime then fails to start a thread and the process ends.
/// </summary>
public sealed class BoundedListenerFactory(IConnectionListenerFactory inner, int limit) : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    readonly SemaphoreSlim slots = new(limit, limit);

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new Listener(await inner.BindAsync(endpoint, cancellationToken), slots);

    public bool CanBind(EndPoint endpoint) => inner is not IConnectionListenerFactorySelector s || s.CanBind(endpoint);

    sealed class Listener(IConnectionListener inner, SemaphoreSlim slots) : IConnectionListener
    {
        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            await slots.WaitAsync(cancellationToken);
            ConnectionContext? accepted;
            try { accepted = await inner.AcceptAsync(cancellationToken); }
            catch
            {
                slots.Release();
                throw;
            }
            if (accepted != null) return new Counted(accepted, slots);
            slots.Release();
            return null;
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }

    /// <summary>A connection that gives its place back once the transport has let its socket go.</summary>
    sealed class Counted(ConnectionContext inner, SemaphoreSlim slots) : ConnectionContext
    {
        int released;

        public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }
        public override IFeatureCollection Features => inner.Features;
        public override IDictionary<object, object?> Items { get => inner.Items; set => inner.Items = value; }
        public override System.IO.Pipelines.IDuplexPipe Transport { get => inner.Transport; set => inner.Transport = value; }
        public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }
        public override EndPoint? LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }
        public override EndPoint? RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }
        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);
        public override void Abort() => inner.Abort();

        public override async ValueTask DisposeAsync()
        {
            try { await inner.DisposeAsync(); }
            finally
            {
                if (Interlocked.Exchange(ref released, 1) == 0) slots.Release();
            }
        }
    }
}
