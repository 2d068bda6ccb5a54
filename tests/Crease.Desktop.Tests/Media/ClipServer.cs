using System.Diagnostics;
using Crease.DevService;

namespace Crease.Desktop.Tests.Media;

/// <summary>
/// A small clip made once with ffmpeg (64 × 32, 1 s, red on the left half, blue on the right) and served over
/// loopback by the development service, for the video player to fetch as it fetches a promoted clip.
/// </summary>
public sealed class ClipServer : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("crease-clip-").FullName;
    private DevService.DevService? _service;

    public string ClipUrl => _service!.BaseUrl + DevService.DevService.ClipRoute;

    public string MissingUrl => _service!.BaseUrl + "/v/media/missing.mp4";

    public async Task InitializeAsync()
    {
        var make = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in (string[])[
            "-hide_banner", "-loglevel", "error", "-nostdin", "-y",
            "-f", "lavfi", "-i", "color=c=red:size=32x32:rate=30:duration=1",
            "-f", "lavfi", "-i", "color=c=blue:size=32x32:rate=30:duration=1",
            "-filter_complex", "[0][1]hstack", "-c:v", "mpeg4", "-q:v", "2", "-pix_fmt", "yuv420p",
            Path.Combine(_folder, PromoClip.FileName)])
        {
            make.ArgumentList.Add(argument);
        }

        using Process ffmpeg = Process.Start(make)!;
        string errors = await ffmpeg.StandardError.ReadToEndAsync();
        await ffmpeg.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(ffmpeg.ExitCode == 0, "ffmpeg could not make the test clip: " + errors);
        _service = await DevService.DevService.StartAsync(new DevServiceOptions { Port = 0, DataDir = _folder, MakeClip = false });
    }

    public async Task DisposeAsync()
    {
        if (_service is not null)
        {
            await _service.DisposeAsync();
        }

        Directory.Delete(_folder, recursive: true);
    }
}
