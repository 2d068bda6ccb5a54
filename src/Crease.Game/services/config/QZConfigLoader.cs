using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Crease.Engine.Content;
using Crease.Engine.Files;
using Crease.Engine.Serialization;

namespace Quazel.GameUtils;

/// <summary>
/// Reads the configuration asset and lays a user's file over it, field by field: only the fields present in
/// the overlay change. A malformed file, or a value of the wrong type (null included), is a
/// <see cref="ConfigException"/> naming the file, line and column; unknown fields are named in one warning
/// and ignored. A key given twice in one object, at any depth, is malformed: which of the two counts would be a guess.
/// Only a regular file of at most <see cref="MAX_BYTES"/> is read.
/// </summary>
public static class QZConfigLoader
{
    /// <summary>The most a configuration file may hold; the shipped one is a few KiB.</summary>
    public const int MAX_BYTES = 1 << 20;

    private static readonly JsonDocumentOptions _documentOptions = new() { CommentHandling = JsonCommentHandling.Skip };

    private static readonly HashSet<string> _ignoredMembers = IgnoredMembers();

    /// <summary>Makes "QZConfigData" loadable through <paramref name="resources"/> as a <see cref="QZConfig"/>.</summary>
    public static void Register(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(".json", static file => Load(file, null));
    }

    /// <summary>The configuration of <paramref name="assetFile"/>, with <paramref name="overlayFile"/> (when given) laid over it.</summary>
    /// <exception cref="ConfigException">A file is missing, malformed or holds a value of the wrong type.</exception>
    public static QZConfig Load(string assetFile, string? overlayFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetFile);
        string assetText = ReadChecked(assetFile);
        if (overlayFile is null)
        {
            return Json.FromJson<QZConfig>(assetText);
        }

        string overlayText = ReadChecked(overlayFile);
        JsonObject merged = ParseObject(assetFile, assetText);
        foreach (KeyValuePair<string, JsonNode?> field in ParseObject(overlayFile, overlayText))
        {
            merged[field.Key] = field.Value?.DeepClone();
        }

        return Json.FromJson<QZConfig>(merged.ToJsonString());
    }

    /// <summary>
    /// Readies the reader on <paramref name="assetFile"/>: reads and checks it as <see cref="Load"/> does, keeping
    /// nothing and reporting nothing, so that the serializer knows the settings' type (its first use costs tens of
    /// milliseconds) when <see cref="Load"/> runs, on any thread. What is wrong with the file is left for
    /// <see cref="Load"/> to report.
    /// </summary>
    public static void Learn(string assetFile)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetFile);
        try
        {
            string text = RegularFile.ReadAllText(assetFile, MAX_BYTES);
            if (Json.TryFromJson(text, out QZConfig? _, out string _))
            {
                _ = FindDuplicateOrNull(text);
                _ = Json.UnknownFields<QZConfig>(text);
                _ = TopLevelFields(text);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or JsonException)
        {
            // Load reads the file again and says what is wrong with it.
        }
    }

    // Reads a file and checks it on its own, so that an error points into that file.
    private static string ReadChecked(string file)
    {
        string text;
        try
        {
            text = RegularFile.ReadAllText(file, MAX_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ConfigException(file, "cannot be read (" + e.Message + ")", e);
        }

        if (!Json.TryFromJson(text, out QZConfig? _, out string error))
        {
            throw new ConfigException(file, error);
        }

        if (FindDuplicateOrNull(text) is { } fault)
        {
            throw new ConfigException(file, fault);
        }

        List<string> unknown = [.. Json.UnknownFields<QZConfig>(text)];
        foreach (string field in TopLevelFields(text))
        {
            // A read-only value such as deviceKey is no setting either.
            if (_ignoredMembers.Contains(field) && !unknown.Contains(field))
            {
                unknown.Add(field);
            }
        }

        if (unknown.Count > 0)
        {
            QZConfig.Warn(" " + file + ": unknown settings ignored: " + string.Join(", ", unknown));
        }

        return text;
    }

    private static List<string> TopLevelFields(string text)
    {
        using JsonDocument document = JsonDocument.Parse(text, _documentOptions);
        List<string> fields = [];
        if (document.RootElement.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty field in document.RootElement.EnumerateObject())
            {
                fields.Add(field.Name);
            }
        }

        return fields;
    }

    private static HashSet<string> IgnoredMembers()
    {
        HashSet<string> names = new(StringComparer.Ordinal);
        foreach (MemberInfo member in typeof(QZConfig).GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            if (member.IsDefined(typeof(JsonIgnoreAttribute), inherit: true))
            {
                names.Add(member.Name);
            }
        }

        return names;
    }

    private static JsonObject ParseObject(string file, string text)
    {
        try
        {
            return JsonNode.Parse(text, documentOptions: _documentOptions) as JsonObject
                ?? throw new ConfigException(file, "line 1, column 1: the settings are not a JSON object");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            throw new ConfigException(file, e.Message, e);
        }
    }

    // Every setting has one value: the first literal null or the first key given twice in one object, as
    // "line L, column C: ...", or null when there is neither.
    private static string? FindDuplicateOrNull(string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        var objects = new Stack<HashSet<string>?>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    objects.Push(new HashSet<string>(StringComparer.Ordinal));
                    break;
                case JsonTokenType.StartArray:
                    objects.Push(null);
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    objects.Pop();
                    break;
                case JsonTokenType.PropertyName when objects.Peek() is { } keys:
                    string key = reader.GetString() ?? "";
                    if (!keys.Add(key))
                    {
                        return At(utf8, reader.TokenStartIndex) + ": the key \"" + key + "\" is given twice";
                    }

                    break;
                case JsonTokenType.Null:
                    return At(utf8, reader.TokenStartIndex) + ": null is not a value for a setting";
            }
        }

        return null;
    }

    private static string At(byte[] utf8, long index)
    {
        int start = (int)index;
        int line = 1;
        int lineStart = 0;
        for (int i = 0; i < start; i++)
        {
            if (utf8[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }

        return string.Create(CultureInfo.InvariantCulture, $"line {line}, column {start - lineStart + 1}");
    }
}
