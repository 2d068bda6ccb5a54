/*
 * Checks how the promotional clip is made, kept and served. The first test goes through the
 * service with whatever ffmpeg the machine has, and takes one of two paths after searching PATH.
 * The other two call PromoClip.EnsureAsync directly with an ffmpeg path that leads nowhere, and
 * delete their data folder themselves because no fixture does it for them.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Crease.DevService.Tests;

public sealed class ClipTests
{
    /// <summary>
    /// Empty PATH entries are skipped because combining one with the name would look for ffmpeg in
    /// the current folder.
    /// </summary>
    private static bool HasFfmpeg() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "ffmpeg")));

    [Fact]
    public async Task The_clip_is_made_at_first_start_and_served_with_ranges()
    {
        // The fixture turns the clip off by default, so this test has to ask for it.
        await using ServiceFixture fixture = await ServiceFixture.StartAsync(o => o with { MakeClip = true });
        if (!HasFfmpeg())
        {
            // Without ffmpeg there is no clip, and the route says so instead of failing the player silently.
            Assert.Null(fixture.Service.ClipPath);
            Assert.Equal(HttpStatusCode.NotFound, (await fixture.Http.GetAsync(DevService.ClipRoute)).StatusCode);
            return;
        }

        Assert.Equal(Path.Combine(fixture.DataDir, PromoClip.FileName), fixture.Service.ClipPath);
        Assert.False(File.Exists(fixture.Service.ClipPath + ".partial"));

        using HttpResponseMessage whole = await fixture.Http.GetAsync(DevService.ClipRoute);
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal("video/mp4", whole.Content.Headers.ContentType?.MediaType);
        byte[] bytes = await whole.Content.ReadAsByteArrayAsync();
        Assert.True(bytes.Length > 10_000, $"a 4 s clip is more than {bytes.Length} bytes");
        // An MP4 file opens with a four-byte box size followed by the box type, so the type sits
        // in bytes 4 to 7.
        Assert.Equal("ftyp"u8.ToArray(), bytes[4..8]);

        using var ranged = new HttpRequestMessage(HttpMethod.Get, DevService.ClipRoute);
        // An HTTP range includes its last byte and a C# range does not: 100 to 199 is 100 bytes,
        // the same as bytes[100..200].
        ranged.Headers.Range = new RangeHeaderValue(100, 199);
        using HttpResponseMessage part = await fixture.Http.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(bytes[100..200], await part.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_made_clip_is_reused_at_the_next_start()
    {
        string dataDir = ServiceFixture.NewDataDir();
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, PromoClip.FileName);
        await File.WriteAllTextAsync(path, "already here");

        // The text is no real clip and ffmpeg cannot run, so getting the path back shows that an
        // existing file is taken as it is.
        Assert.Equal(path, await PromoClip.EnsureAsync(dataDir, null, ffmpeg: "/nonexistent/ffmpeg"));
        Assert.Equal("already here", await File.ReadAllTextAsync(path));
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public async Task Without_ffmpeg_no_clip_is_made_and_the_reason_is_said()
    {
        string dataDir = ServiceFixture.NewDataDir();
        var log = new StringWriter();

        string? clip = await PromoClip.EnsureAsync(dataDir, log, ffmpeg: "/nonexistent/ffmpeg");

        Assert.Null(clip);
        Assert.Contains("ffmpeg was not found", log.ToString());
        // A file left under this name would be taken for a finished clip at the next start.
        Assert.False(File.Exists(Path.Combine(dataDir, PromoClip.FileName)));
        Directory.Delete(dataDir, recursive: true);
    }
}
