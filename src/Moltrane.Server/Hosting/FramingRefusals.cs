using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Moltrane.Server.Hosting;

/// <summary>
/// Gives the refusals Kestrel answers by itself a JSON body. A request line it cannot take (a "%00" in
/// the path, a raw control byte) or headers that time out never reach the server's code, and Kestrel
/// answers them with an empty body; this writer recognises exactly such an answer, a 4xx with
/// "Content-Length: 0" (the server's own refusals always carry a body), and adds
/// {"status":0,"code":"bad_request"} so every answer of the server has the same shape.
/// </summary>
internal sealed class FramingRefusals(PipeWriter inner) : PipeWriter
{
    private static readonly byte[] StatusStart = "HTTP/1.1 4"u8.ToArray();
    private static readonly byte[] EmptyLength = "\r\nContent-Length: 0\r\n"u8.ToArray();
    private static readonly byte[] HeadersEnd = "\r\n\r\n"u8.ToArray();
    private static readonly byte[] Body = """{"status":0,"code":"bad_request"}"""u8.ToArray();
    private static readonly byte[] JsonHeaders = Encoding.ASCII.GetBytes($"\r\nContent-Length: {Body.Length}\r\nContent-Type: application/json; charset=utf-8\r\n");

    private Memory<byte> _lent;

    public static ConnectionDelegate Middleware(ConnectionDelegate next) => connection =>
    {
        var transport = connection.Transport;
        connection.Transport = new Pipe(transport.Input, new FramingRefusals(transport.Output));
        return next(connection);
    };

    public override Memory<byte> GetMemory(int sizeHint = 0) => _lent = inner.GetMemory(sizeHint);

    public override Span<byte> GetSpan(int sizeHint = 0) => (_lent = inner.GetMemory(sizeHint)).Span;

    public override void Advance(int bytes)
    {
        var written = _lent.Span[..bytes];
        var end = written.IndexOf(HeadersEnd);
        if (!written.StartsWith(StatusStart) || end < 0 || end + HeadersEnd.Length != bytes)
        {
            inner.Advance(bytes);
            return;
        }
        var length = written[..(end + 2)].IndexOf(EmptyLength);
        if (length < 0)
        {
            inner.Advance(bytes);
            return;
        }
        var headers = written.ToArray();
        var rewritten = new byte[headers.Length - EmptyLength.Length + JsonHeaders.Length + Body.Length];
        var at = 0;
        void Put(ReadOnlySpan<byte> part)
        {
            part.CopyTo(rewritten.AsSpan(at));
            at += part.Length;
        }
        Put(headers.AsSpan(0, length));
        Put(JsonHeaders);
        Put(headers.AsSpan(length + EmptyLength.Length));
        Put(Body);
        inner.Write(rewritten);
    }

    public override void CancelPendingFlush() => inner.CancelPendingFlush();

    public override void Complete(Exception? exception = null) => inner.Complete(exception);

    public override ValueTask CompleteAsync(Exception? exception = null) => inner.CompleteAsync(exception);

    public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default) => inner.FlushAsync(cancellationToken);

    public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;

    public override long UnflushedBytes => inner.UnflushedBytes;

    private sealed class Pipe(PipeReader input, PipeWriter output) : IDuplexPipe
    {
        public PipeReader Input => input;

        public PipeWriter Output => output;
    }
}
