using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Crease.Engine.Diagnostics;
using Crease.Engine.Graphics;
using Crease.Engine.Media;
using Crease.Engine.Net;

namespace Crease.Desktop.Media;

/// <summary>
/// Plays a clip with ffmpeg in a separate process: the clip's frames, scaled and padded into a fixed picture
/// at <see cref="FramesPerSecond"/>, come as raw RGBA through a pipe, read on a background thread into a few
/// frame buffers that the main thread copies into the texture at the clip's pace. A full set of buffers holds
/// the decoder back, so a player that is not shown costs nothing but the buffers.
/// </summary>
/// <remarks>
/// Only http and https addresses are played: the address comes from the network. With a web client and a place
/// for a copy, the clip is fetched once per address (a size cap, the client's time-out, sent at once beside any
/// report) into the copy, and ffmpeg, held to reading that one file, loops it; a new address removes the copy.
/// Without, ffmpeg is held to the web's protocols and streams the clip, its own <c>-rw_timeout</c> ending a silent
/// download. Either way a decoder that sends nothing for the read time-out is killed, and a clip that ends is
/// started again while looping, unless it gave no frame at all.
/// </remarks>
internal sealed class FfmpegVideoPlayer : IVideoPlayer
{
    public const int FramesPerSecond = 30;
    private const int BufferCount = 4;
    private const float FramePeriod = 1f / FramesPerSecond;

    private readonly string? _ffmpeg;
    private readonly int _width;
    private readonly int _height;
    private readonly TimeProvider _time;
    private readonly TimeSpan _readTimeout;
    private readonly Texture2D _texture;
    private readonly WebClient? _web;
    private readonly string? _copyPath;
    private readonly int _maxClipBytes;
    private Decoding? _decoding;

    // The fetch of the clip under way, the write of its copy, and the address whose whole copy is in _copyPath.
    private WebRequest? _fetch;
    private Task? _writing;
    private string? _writingUrl;
    private string? _copyOf;

    // A Prepare waits for the copy: the decoder starts once it is there.
    private bool _wanted;
    private string _url = "";
    private bool _playing;
    private bool _shownFrame;
    private float _clock;
    private bool _disposed;

    public FfmpegVideoPlayer(
        string? ffmpeg,
        string? unavailable,
        int width,
        int height,
        TimeProvider time,
        TimeSpan readTimeout,
        WebClient? web = null,
        string? copyPath = null,
        int maxClipBytes = FfmpegVideo.MaxClipBytes)
    {
        _maxClipBytes = maxClipBytes;
        _web = copyPath is null ? null : web;
        _copyPath = web is null ? null : copyPath;
        _ffmpeg = ffmpeg;
        Unavailable = unavailable ?? (ffmpeg is null ? "no ffmpeg" : null);
        _width = width;
        _height = height;
        _time = time;
        _readTimeout = readTimeout;
        _texture = new Texture2D(width, height, "video");
    }

    public string? Unavailable { get; }

    public string Url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url)
            {
                return;
            }

            Stop();
            _url = value;
            Error = null;

            // Another ad: its clip is fetched anew, and the copy of the last one goes.
            _fetch?.Dispose();
            _fetch = null;
            _copyOf = null;
            if (_writing is null)
            {
                DeleteCopy();
            }
        }
    }

    public bool IsLooping { get; set; } = true;

    public bool IsPrepared => _decoding is { HasFrame: true };

    public bool IsPlaying => _playing;

    public string? Error { get; private set; }

    public Texture2D Texture => _texture;

    /// <summary>
    /// Completes when the current clip has its first frame or has ended, or, while it is fetched or kept, when that
    /// step ends (tests await it instead of waiting; an <see cref="Update"/> then takes the next step).
    /// </summary>
    internal Task Settled => _decoding?.Settled ?? _writing ?? _fetch?.Completion ?? Task.CompletedTask;

    /// <summary>How many times the clip was fetched.</summary>
    internal int Fetches { get; private set; }

    /// <summary>How many times a decoder was started.</summary>
    internal int DecoderRuns { get; private set; }

    /// <summary>The ffmpeg arguments that loop (or play once) the copy at <paramref name="path"/>, reading nothing else.</summary>
    public static IReadOnlyList<string> CopyArguments(string path, bool loop, int width, int height)
    {
        string w = width.ToString(CultureInfo.InvariantCulture);
        string h = height.ToString(CultureInfo.InvariantCulture);
        List<string> arguments =
        [
            "-hide_banner", "-loglevel", "error", "-nostdin",
            "-protocol_whitelist", "file",

            // Plain containers only: a playlist or a concatenation list would have ffmpeg read other files.
            "-format_whitelist", "mov,mp4,m4a,3gp,3g2,mj2,matroska,webm,avi,mpegts,ogg,flv,gif",
        ];
        if (loop)
        {
            arguments.AddRange(["-stream_loop", "-1"]);
        }

        arguments.AddRange(
        [
            "-i", "file:" + path,
            "-an",
            "-vf", $"fps={FramesPerSecond},scale={w}:{h}:force_original_aspect_ratio=decrease,format=rgba,pad={w}:{h}:(ow-iw)/2:(oh-ih)/2:color=black@0",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-",
        ]);
        return arguments;
    }

    /// <summary>The ffmpeg arguments for <paramref name="url"/>, one per entry (no shell ever reads them).</summary>
    public static IReadOnlyList<string> Arguments(string url, int width, int height, TimeSpan readTimeout)
    {
        string w = width.ToString(CultureInfo.InvariantCulture);
        string h = height.ToString(CultureInfo.InvariantCulture);
        long microseconds = (long)readTimeout.TotalMicroseconds;
        return
        [
            "-hide_banner", "-loglevel", "error", "-nostdin",
            "-protocol_whitelist", "http,https,tcp,tls",
            "-rw_timeout", microseconds.ToString(CultureInfo.InvariantCulture),
            "-i", url,
            "-an",
            "-vf", $"fps={FramesPerSecond},scale={w}:{h}:force_original_aspect_ratio=decrease,format=rgba,pad={w}:{h}:(ow-iw)/2:(oh-ih)/2:color=black@0",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-",
        ];
    }

    public void Prepare()
    {
        if (_disposed || Unavailable is not null || _decoding is not null || _url.Length == 0)
        {
            return;
        }

        if (!Uri.TryCreate(_url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Fail("only http and https clips are played, not " + Quoted(_url));
            return;
        }

        Error = null;
        if (_web is null || _copyPath is null)
        {
            StartDecoding(Arguments(_url, _width, _height, _readTimeout));
            return;
        }

        _wanted = true;
        if (_copyOf == _url)
        {
            StartDecoding(CopyArguments(_copyPath, IsLooping, _width, _height));
        }
        else if (_fetch is null && _writing is null)
        {
            _fetch = _web.Get(_url, FfmpegVideo.ClipFetchTimeout, _maxClipBytes, inOrder: false);
            Fetches++;
        }
    }

    public void Play()
    {
        Prepare();
        if (_decoding is null && !_wanted)
        {
            return;
        }

        _playing = true;
        _shownFrame = false;
        _clock = 0f;
    }

    public void Stop()
    {
        // A fetch under way goes on: the copy serves the next play.
        _wanted = false;
        _playing = false;
        _decoding?.Dispose();
        _decoding = null;
    }

    public void Update(float elapsed)
    {
        KeepCopy();
        Decoding? decoding = _decoding;
        if (decoding is null)
        {
            return;
        }

        if (!decoding.HasFrame && decoding.Failure is { } failure)
        {
            Stop();
            Fail(failure);
            return;
        }

        if (!_playing)
        {
            return;
        }

        // The first frame at once, then one per frame period; behind time, the latest frame due.
        _clock += elapsed;
        byte[]? latest = null;
        bool due = !_shownFrame || _clock >= FramePeriod;
        while (due && decoding.TryTake(out byte[]? frame))
        {
            if (latest is not null)
            {
                decoding.Return(latest);
            }

            latest = frame;
            if (_shownFrame)
            {
                _clock -= FramePeriod;
            }

            _shownFrame = true;
            due = _clock >= FramePeriod;
        }

        if (latest is not null)
        {
            latest.AsSpan().CopyTo(_texture.Pixels);
            _texture.MarkChanged();
            decoding.Return(latest);
        }
        else if (decoding.Ended && decoding.IsEmpty)
        {
            EndOfClip(decoding);
        }

        // A decoder that lags (a slow download) does not make the clip race afterwards.
        _clock = MathF.Min(_clock, FramePeriod);
    }

    public void Dispose()
    {
        _disposed = true;
        Stop();
        _fetch?.Dispose();
        _fetch = null;
        if (_writing is null)
        {
            DeleteCopy();
        }
    }

    private static string Quoted(string text) => "\"" + (text.Length > 120 ? text[..120] + "..." : text) + "\"";

    private void StartDecoding(IReadOnlyList<string> arguments)
    {
        _decoding = Decoding.Start(_ffmpeg!, arguments, _width * _height * 4, _time, _readTimeout);
        DecoderRuns++;
    }

    // The fetched clip is written to its copy off the main thread, then decoded from there when still wanted.
    private void KeepCopy()
    {
        if (_fetch is { IsDone: true } fetch)
        {
            _fetch = null;
            if (!fetch.Succeeded)
            {
                string why = fetch.Error ?? "it failed";
                fetch.Dispose();
                _wanted = false;
                _playing = false;
                Fail("the clip could not be fetched: " + why);
                return;
            }

            byte[] clip = fetch.Bytes.ToArray();
            fetch.Dispose();
            string path = _copyPath!;
            _writingUrl = _url;
            _writing = Task.Run(() =>
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, clip);
            });
        }

        if (_writing is not { IsCompleted: true } writing)
        {
            return;
        }

        _writing = null;
        if (writing.Exception is { } error)
        {
            DeleteCopy();
            _wanted = false;
            _playing = false;
            Fail("the clip could not be kept in " + _copyPath + ": " + error.InnerException?.Message);
            return;
        }

        // Written for an ad that has gone meanwhile, or for a player now closed: nothing will read it.
        if (_disposed || _writingUrl != _url)
        {
            DeleteCopy();
            return;
        }

        _copyOf = _url;
        if (_wanted && _decoding is null)
        {
            StartDecoding(CopyArguments(_copyPath!, IsLooping, _width, _height));
        }
    }

    private void DeleteCopy()
    {
        if (_copyPath is null)
        {
            return;
        }

        try
        {
            File.Delete(_copyPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder's copies are removed at the next start.
        }
    }

    private void EndOfClip(Decoding decoding)
    {
        bool again = IsLooping && decoding.FrameCount > 0 && decoding.Failure is null;
        decoding.Dispose();
        _decoding = null;
        if (!again)
        {
            _playing = false;
            if (decoding.Failure is { } failure)
            {
                Fail(failure);
            }

            return;
        }

        Prepare();
        _shownFrame = false;
        _clock = 0f;
    }

    private void Fail(string why)
    {
        Error = why;
        Log.Warning("[Video] " + Quoted(_url) + " cannot be played: " + why);
    }

    // One run of ffmpeg over one clip.
    private sealed class Decoding : IDisposable
    {
        private const int ErrorTextLimit = 2000;

        private readonly Process _process;
        private readonly object _gate = new();
        private readonly Queue<byte[]> _ready = new(BufferCount);
        private readonly Stack<byte[]> _free = new(BufferCount);
        private readonly SemaphoreSlim _freeCount = new(0, BufferCount);
        private readonly CancellationTokenSource _stop = new();
        private readonly CancellationTokenSource _watchdog;
        private readonly StringBuilder _errors = new();
        private readonly TaskCompletionSource _settled = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly int _frameBytes;
        private readonly TimeSpan _readTimeout;
        private volatile bool _hasFrame;
        private volatile bool _ended;
        private volatile string? _failure;
        private int _frameCount;

        private Decoding(Process process, int frameBytes, TimeProvider time, TimeSpan readTimeout)
        {
            _process = process;
            _frameBytes = frameBytes;
            _readTimeout = readTimeout;
            _watchdog = new CancellationTokenSource(Timeout.InfiniteTimeSpan, time);
            _watchdog.Token.Register(() => Kill("ffmpeg sent nothing for " + readTimeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s"));
            for (int i = 0; i < BufferCount; i++)
            {
                _free.Push(new byte[frameBytes]);
            }

            _freeCount.Release(BufferCount);
        }

        public bool HasFrame => _hasFrame;

        public Task Settled => _settled.Task;

        /// <summary>True once ffmpeg's output has ended (the clip's end, a failure or a stop).</summary>
        public bool Ended => _ended;

        public string? Failure => _failure;

        public int FrameCount => Volatile.Read(ref _frameCount);

        public bool IsEmpty
        {
            get
            {
                lock (_gate)
                {
                    return _ready.Count == 0;
                }
            }
        }

        public static Decoding Start(string ffmpeg, IReadOnlyList<string> arguments, int frameBytes, TimeProvider time, TimeSpan readTimeout)
        {
            var info = new ProcessStartInfo(ffmpeg)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = false,
                CreateNoWindow = true,
            };
            foreach (string argument in arguments)
            {
                info.ArgumentList.Add(argument);
            }

            var decoding = new Decoding(new Process { StartInfo = info }, frameBytes, time, readTimeout);
            decoding.Begin();
            return decoding;
        }

        public bool TryTake(out byte[]? frame)
        {
            lock (_gate)
            {
                return _ready.TryDequeue(out frame);
            }
        }

        public void Return(byte[] frame)
        {
            lock (_gate)
            {
                _free.Push(frame);
            }

            _freeCount.Release();
        }

        public void Dispose()
        {
            if (_stop.IsCancellationRequested)
            {
                return;
            }

            _stop.Cancel();
            Kill(null);
        }

        private void Begin()
        {
            _process.ErrorDataReceived += (_, line) =>
            {
                if (line.Data is null)
                {
                    return;
                }

                lock (_errors)
                {
                    if (_errors.Length < ErrorTextLimit)
                    {
                        _errors.Append(_errors.Length > 0 ? " | " : "").Append(line.Data);
                    }
                }
            };

            try
            {
                _process.Start();
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException)
            {
                _failure = "ffmpeg could not be started: " + e.Message;
                _ended = true;
                _process.Dispose();
                _settled.TrySetResult();
                return;
            }

            _process.BeginErrorReadLine();
            var reader = new Thread(ReadFrames) { IsBackground = true, Name = "ffmpeg frames" };
            reader.Start();
        }

        // The background side: fills free buffers from ffmpeg's output until it ends.
        private void ReadFrames()
        {
            Stream output = _process.StandardOutput.BaseStream;
            try
            {
                while (true)
                {
                    _freeCount.Wait(_stop.Token);
                    byte[] buffer;
                    lock (_gate)
                    {
                        buffer = _free.Pop();
                    }

                    if (!ReadFrame(output, buffer))
                    {
                        break;
                    }

                    lock (_gate)
                    {
                        _ready.Enqueue(buffer);
                    }

                    Interlocked.Increment(ref _frameCount);
                    _hasFrame = true;
                    _settled.TrySetResult();
                }

                Finish();
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopped, or the pipe broke under a kill: nothing more to read.
            }
            finally
            {
                _ended = true;
                _watchdog.Dispose();
                _process.Dispose();
                _settled.TrySetResult();
            }
        }

        private bool ReadFrame(Stream output, byte[] buffer)
        {
            int filled = 0;
            while (filled < _frameBytes)
            {
                _watchdog.CancelAfter(_readTimeout);
                int read = output.Read(buffer, filled, _frameBytes - filled);
                _watchdog.CancelAfter(Timeout.InfiniteTimeSpan);
                if (read == 0)
                {
                    return false;
                }

                filled += read;
            }

            return true;
        }

        // At the end of the output: how ffmpeg ended says whether the clip failed.
        private void Finish()
        {
            if (_stop.IsCancellationRequested || !_process.WaitForExit(5000))
            {
                return;
            }

            // The error lines arrive on their own; this waits for the last of them.
            _process.WaitForExit();
            if (_process.ExitCode != 0 && _failure is null)
            {
                string errors;
                lock (_errors)
                {
                    errors = _errors.ToString();
                }

                _failure = "ffmpeg ended with code " + _process.ExitCode.ToString(CultureInfo.InvariantCulture) + (errors.Length > 0 ? ": " + errors : "");
            }
            else if (FrameCount == 0 && _failure is null)
            {
                _failure = "the clip has no picture";
            }
        }

        private void Kill(string? reason)
        {
            if (reason is not null && _failure is null && !_stop.IsCancellationRequested)
            {
                _failure = reason;
            }

            try
            {
                _process.Kill();
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception or NotSupportedException)
            {
                // Not started, already gone or already disposed.
            }
        }
    }
}
