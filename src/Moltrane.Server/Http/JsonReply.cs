using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Moltrane.Server.Http;

/// <summary>A game API answer: success with extra members, or a refusal with its code.</summary>
internal readonly record struct Reply(string? Code, Action<Utf8JsonWriter>? Members)
{
    public static Reply Ok() => new(null, null);

    public static Reply Ok(Action<Utf8JsonWriter> members) => new(null, members);

    public static Reply Fail(string code) => new(code, null);
}

/// <summary>Writes JSON bodies. Refusals carry "status" 0 and "code"; successes "status" 1 and their members.</summary>
internal static class JsonReply
{
    /// <summary>HttpContext item under which the refusal code is kept for the request log line.</summary>
    public const string CodeItem = "moltrane.code";

    /// <summary>HttpContext item with the caller's kind and id; the request log line shows only its keyed fingerprint.</summary>
    public const string CallerItem = "moltrane.caller";

    public static Task WriteAsync(HttpContext context, Reply reply, int httpStatus = StatusCodes.Status200OK)
    {
        if (reply.Code is not null)
            context.Items[CodeItem] = reply.Code;
        return WriteAsync(context, httpStatus, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("status", reply.Code is null ? 1 : 0);
            if (reply.Code is not null)
                w.WriteString("code", reply.Code);
            reply.Members?.Invoke(w);
            w.WriteEndObject();
        });
    }

    public static Task FailAsync(HttpContext context, string code, int httpStatus) => WriteAsync(context, Reply.Fail(code), httpStatus);

    public static async Task WriteAsync(HttpContext context, int httpStatus, Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            body(writer);
        var response = context.Response;
        response.StatusCode = httpStatus;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = buffer.WrittenCount;
        response.Headers.CacheControl = "no-store";
        await response.Body.WriteAsync(buffer.WrittenMemory, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>A JSON array of arrays of texts, the shape the world cup replies use.</summary>
    public static Task WriteRowsAsync(HttpContext context, IEnumerable<string[]> rows) =>
        WriteAsync(context, StatusCodes.Status200OK, w =>
        {
            w.WriteStartArray();
            foreach (var row in rows)
            {
                w.WriteStartArray();
                foreach (var item in row)
                    w.WriteStringValue(item);
                w.WriteEndArray();
            }
            w.WriteEndArray();
        });

    public static Task RefuseAsync(HttpContext context, string code) => FailAsync(context, code, StatusCodes.Status400BadRequest);

}
