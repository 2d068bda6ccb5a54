using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Crease.Engine.Diagnostics;
using Crease.Engine.Files;

namespace Crease.Desktop.Sdk;

/// <summary>
/// Where the desktop's stand-ins of the phone SDKs put what the game gives them: one log line per call, and one
/// JSON object per line in "sdk-calls.ndjson" in the data folder ({"time", "sdk", "call", and the call's
/// arguments}), so a developer can see what a phone build would have reported. The file is rotated as the log
/// is (at 4 MiB into "sdk-calls.ndjson.1", one older file kept). A file that cannot be written is said once in the
/// log; the game goes on.
/// </summary>
internal sealed class SdkRecorder : IDisposable
{
    public const string FileName = "sdk-calls.ndjson";

    private readonly Func<DateTimeOffset> _now;
    private readonly long _maxBytes;
    private readonly object _gate = new();
    private RotatingFile? _file;
    private bool _writeFailed;

    public SdkRecorder(string dataFolder, Func<DateTimeOffset>? now = null, long maxBytes = FileSink.DefaultMaxBytes)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _now = now ?? (() => DateTimeOffset.UtcNow);
        _maxBytes = maxBytes;
    }

    public string FilePath { get; }

    /// <summary>Records one call of <paramref name="sdk"/>; <paramref name="arguments"/> are name-value pairs (strings, numbers, booleans).</summary>
    public void Record(string sdk, string call, params (string Name, object? Value)[] arguments)
    {
        var log = new StringBuilder().Append('[').Append(sdk).Append("] ").Append(call);
        foreach ((string name, object? value) in arguments)
        {
            log.Append(' ').Append(name).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
        }

        Log.Info(log.ToString());
        lock (_gate)
        {
            if (_writeFailed)
            {
                return;
            }

            try
            {
                // Opened at the first call: a pipe in its place would wait for a reader, a device go nowhere.
                _file ??= new RotatingFile(FilePath, _maxBytes);
                _file.Append(Line(sdk, call, arguments) + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _writeFailed = true;
                Log.Warning("[" + sdk + "] cannot write " + FilePath + " (" + e.Message + "); SDK calls are logged only");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writeFailed = true;
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // The last flush failed: the calls before it are in the file.
            }
        }
    }

    private string Line(string sdk, string call, (string Name, object? Value)[] arguments)
    {
        using var buffer = new MemoryStream();
        // Read by people, never by a web page: no escaping beyond JSON's own.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("time", _now().UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("sdk", sdk);
            json.WriteString("call", call);
            foreach ((string name, object? value) in arguments)
            {
                switch (value)
                {
                    case null:
                        json.WriteNull(name);
                        break;
                    case bool flag:
                        json.WriteBoolean(name, flag);
                        break;
                    case int number:
                        json.WriteNumber(name, number);
                        break;
                    default:
                        json.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture));
                        break;
                }
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
