using System.Text.Json.Nodes;
using Moltrane.Platform.Net;

namespace Moltrane.Game.Online;

/// <summary>
/// Raised by a reply handler that finds a member missing or of the wrong kind; the handler runner catches it, logs
/// it and ends the handler there (what it did before stays done). It never leaves the online client.
/// </summary>
internal sealed class ReplyFormatException(string message) : Exception(message);

/// <summary>Readers for reply handlers: each returns the value or stops the handler with <see cref="ReplyFormatException"/>.</summary>
internal static class Reply
{
    public static int Int(JsonNode? node, string member) =>
        Json.TryInt(node, member, out var v) ? v : throw new ReplyFormatException($"\"{member}\" is not an integer: {Json.Describe(Json.Member(node, member))}");

    public static string Text(JsonNode? node, string member) =>
        Json.TryText(node, member, out var v) ? v : throw new ReplyFormatException($"\"{member}\" is not a text: {Json.Describe(Json.Member(node, member))}");

    public static string Text(JsonNode? node, int index) =>
        Json.TryText(Json.Element(node, index), out var v) ? v : throw new ReplyFormatException($"element {index} is not a text: {Json.Describe(Json.Element(node, index))}");

    public static JsonNode Entry(JsonNode? array, int index) =>
        Json.Element(array, index) ?? throw new ReplyFormatException($"entry {index} is missing (count {Json.Count(array)})");

    /// <summary>The array member; stops the handler when it is missing or not an array.</summary>
    public static JsonArray Array(JsonNode? node, string member) =>
        Json.Member(node, member) as JsonArray ?? throw new ReplyFormatException($"\"{member}\" is not an array: {Json.Describe(Json.Member(node, member))}");
}
