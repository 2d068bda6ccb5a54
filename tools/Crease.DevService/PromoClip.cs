using System.ComponentModel;
using System.Diagnostics;

namespace Crease.DevService;

/// <summary>
/// The promoted game's clip: a 4 s, 540 × 540, 30 fps colourful test pattern with "Try Fold It!" on it,
/// made once with ffmpeg in the data folder and reused at later starts.
/// </summary>
public static class PromoClip
{
    public const string FileName = "promo.mp4";

    private static readonly TimeSpan _ffmpegLimit = TimeSpan.FromSeconds(60);

    // Preferred first; the fallbacks cover an ffmpeg built without libx264 or without the text filter.
    private static readonly string[][] _attempts =
    [
        ["-vf", "drawtext=text='Try Fold It!':fontsize=72:fontcolor=white:borderw=4:bordercolor=black:x=(w-text_w)/2:y=(h-text_h)/2+24*sin(2*PI*t/2)", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p"],
        ["-vf", "drawtext=text='Try Fold It!':fontsize=72:fontcolor=white:borderw=4:bordercolor=black:x=(w-text_w)/2:y=(h-text_h)/2", "-c:v", "mpeg4", "-q:v", "4", "-pix_fmt", "yuv420p"],
        ["-c:v", "mpeg4", "-q:v", "4", "-pix_fmt", "yuv420p"],
    ];

    /// <summary>
    /// Returns the clip's path, making it first when it is missing; null when it cannot be made (ffmpeg absent
    /// or failing), after saying why on <paramref name="log"/>.
    /// </summary>
    public static async Task<string?> EnsureAsync(string dataDir, TextWriter? log, string ffmpeg = "ffmpeg", CancellationToken token = default)
    {
        string path = Path.GetFullPath(Path.Combine(dataDir, FileName));
        if (File.Exists(path) && new FileInfo(path).Length > 0)
        {
            return path;
        }

        Directory.CreateDirectory(dataDir);
        string partial = path + ".partial";
        string lastError = "";
        foreach (string[] encoding in _attempts)
        {
            string[] arguments =
            [
                "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
                "-f", "lavfi", "-i", "testsrc2=size=540x540:rate=30:duration=4",
                .. encoding,
                "-an", "-movflags", "+faststart", "-f", "mp4", partial,
            ];
            (bool started, int exitCode, string errors) = await RunAsync(ffmpeg, arguments, token);
            if (!started)
            {
                log?.WriteLine($"devservice: ffmpeg was not found ({errors}); no promoted clip is served, so the game's ad view stays hidden");
                return null;
            }

            if (exitCode == 0 && File.Exists(partial) && new FileInfo(partial).Length > 0)
            {
                // Moved into place whole, so an interrupted first start never leaves half a clip behind.
                File.Move(partial, path, overwrite: true);
                log?.WriteLine($"devservice: made the promoted clip {path}");
                return path;
            }

            lastError = errors.Trim();
        }

        File.Delete(partial);
        log?.WriteLine($"devservice: ffmpeg could not make the promoted clip ({lastError}); no clip is served");
        return null;
    }

    private static async Task<(bool Started, int ExitCode, string Errors)> RunAsync(string ffmpeg, string[] arguments, CancellationToken token)
    {
        var info = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = new Process { StartInfo = info };
        try
        {
            process.Start();
        }
        catch (Win32Exception e)
        {
            return (false, -1, e.Message);
        }

        Task<string> errors = process.StandardError.ReadToEndAsync(token);
        Task<string> output = process.StandardOutput.ReadToEndAsync(token);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(token);
        limit.CancelAfter(_ffmpegLimit);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync(CancellationToken.None);
            token.ThrowIfCancellationRequested();
            return (true, -1, $"ffmpeg took longer than {_ffmpegLimit.TotalSeconds} s");
        }

        await output;
        return (true, process.ExitCode, await errors);
    }
}
