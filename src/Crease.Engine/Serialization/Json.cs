using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Crease.Engine.Serialization;

/// <summary>
/// Reads and writes JSON the way the game's records expect: public fields (and public properties) matched to
/// keys by their exact, case-sensitive names; keys without a member are skipped, members without a key keep
/// their initial values; enums are numbers. Comments in the text are skipped.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions _compact = CreateOptions(false);
    private static readonly JsonSerializerOptions _pretty = CreateOptions(true);

    /// <summary>Reads <paramref name="json"/>, one JSON value, into a <typeparamref name="T"/>.</summary>
    /// <exception cref="JsonException">
    /// The text is not JSON, does not fit <typeparamref name="T"/>, or is empty or <c>null</c>. The message starts
    /// with the 1-based line and column of the fault.
    /// </exception>
    public static T FromJson<T>(string json)
    {
        if (TryRead(json, out T? value, out JsonException? error))
        {
            return value;
        }

        throw error;
    }

    /// <summary>Reads <paramref name="json"/> into a <typeparamref name="T"/>, or tells why it cannot.</summary>
    /// <param name="json">The text.</param>
    /// <param name="value">The value read, or the default when the text is rejected.</param>
    /// <param name="error">Empty on success; otherwise "line L, column C: reason" (1-based; the column counts UTF-8 bytes).</param>
    public static bool TryFromJson<T>(string json, [NotNullWhen(true)] out T? value, out string error)
    {
        if (TryRead(json, out value, out JsonException? exception))
        {
            error = "";
            return true;
        }

        error = exception.Message;
        return false;
    }

    /// <summary>Writes <paramref name="value"/> (by its run-time type) as JSON, on one line or indented by four spaces.</summary>
    public static string ToJson(object? value, bool pretty = false) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), pretty ? _pretty : _compact);

    /// <summary>
    /// The keys of <paramref name="json"/> that match no public field or property of <typeparamref name="T"/>, so that
    /// a hand-edited configuration can warn about a misspelt setting. Nested records are searched too: their keys
    /// come as paths ("inner.key", "items[2].key"); keys of dictionaries are free and never reported.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    public static IReadOnlyList<string> UnknownFields<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var unknown = new List<string>();
        using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        CollectUnknown(document.RootElement, _compact.GetTypeInfo(typeof(T)), "", unknown);
        return unknown;
    }

    private static JsonSerializerOptions CreateOptions(bool pretty)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            WriteIndented = pretty,
            IndentSize = 4,
            NewLine = "\n",
            // The text goes to files and logs, never into a web page: keep it readable.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.MakeReadOnly();
        return options;
    }

    private static bool TryRead<T>(string json, [NotNullWhen(true)] out T? value, [NotNullWhen(false)] out JsonException? error)
    {
        ArgumentNullException.ThrowIfNull(json);

        // The serializer meets half a surrogate pair with an ArgumentException: refuse it as bad text, with its place.
        if (LoneSurrogate(json) is { } at)
        {
            value = default;
            error = new JsonException(Position(json, at) + ": half of a UTF-16 surrogate pair, not a character", "$", 0, 0);
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(json, _compact);
        }
        catch (JsonException e)
        {
            value = default;
            error = new JsonException(Describe(e), e.Path, e.LineNumber, e.BytePositionInLine, e);
            return false;
        }

        if (value is null)
        {
            error = new JsonException($"line 1, column 1: the text holds null, not a {typeof(T).Name}", "$", 0, 0);
            return false;
        }

        error = null;
        return true;
    }

    private static int? LoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return i;
            }
        }

        return null;
    }

    // "line L, column C" of a character, 1-based, the column in UTF-8 bytes as the reader counts them.
    private static string Position(string text, int index)
    {
        int lineStart = text.LastIndexOf('\n', Math.Max(index - 1, 0)) + 1;

        int line = 1;
        foreach (char c in text.AsSpan(0, lineStart))
        {
            line += c == '\n' ? 1 : 0;
        }

        int column = Encoding.UTF8.GetByteCount(text.AsSpan(lineStart, index - lineStart)) + 1;
        return string.Create(CultureInfo.InvariantCulture, $"line {line}, column {column}");
    }

    private static string Describe(JsonException e)
    {
        // The library appends its own 0-based position ("Path: $.a | LineNumber: 0 | BytePositionInLine: 4."); say it once, 1-based.
        string reason = e.Message;
        int cut = reason.LastIndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = reason.LastIndexOf(" LineNumber: ", StringComparison.Ordinal);
        }

        if (cut >= 0)
        {
            reason = reason[..cut];
        }

        reason = reason.TrimEnd();
        string at = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" (at {e.Path})";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {reason}{at}");
    }

    private static void CollectUnknown(JsonElement element, JsonTypeInfo info, string path, List<string> unknown)
    {
        switch (info.Kind)
        {
            case JsonTypeInfoKind.Object when element.ValueKind == JsonValueKind.Object:
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    string name = path.Length == 0 ? property.Name : path + "." + property.Name;
                    JsonPropertyInfo? member = Member(info, property.Name);
                    if (member is null)
                    {
                        unknown.Add(name);
                    }
                    else
                    {
                        CollectUnknown(property.Value, _compact.GetTypeInfo(member.PropertyType), name, unknown);
                    }
                }

                break;
            case JsonTypeInfoKind.Enumerable when element.ValueKind == JsonValueKind.Array && info.ElementType is not null:
                JsonTypeInfo elementInfo = _compact.GetTypeInfo(info.ElementType);
                int index = 0;
                foreach (JsonElement item in element.EnumerateArray())
                {
                    CollectUnknown(item, elementInfo, string.Create(CultureInfo.InvariantCulture, $"{path}[{index}]"), unknown);
                    index++;
                }

                break;
            case JsonTypeInfoKind.Dictionary when element.ValueKind == JsonValueKind.Object && info.ElementType is not null:
                JsonTypeInfo valueInfo = _compact.GetTypeInfo(info.ElementType);
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    CollectUnknown(property.Value, valueInfo, path.Length == 0 ? property.Name : path + "." + property.Name, unknown);
                }

                break;
        }
    }

    private static JsonPropertyInfo? Member(JsonTypeInfo info, string name)
    {
        foreach (JsonPropertyInfo property in info.Properties)
        {
            if (property.Name == name)
            {
                return property;
            }
        }

        return null;
    }
}
