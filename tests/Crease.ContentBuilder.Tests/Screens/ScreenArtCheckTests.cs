/*
 * Runs the content checker's screen-art check on a private copy of the shipped pictures and
 * compares its failures with the expected ones. xUnit makes a new instance of the class for each
 * case, so the constructor copies the folder afresh and Dispose deletes it, and the damage done by
 * one case cannot reach another. Only the painted pictures are shared, through a static Lazy. One
 * test leaves the copy whole; the other damages a single file before calling Check.
 */
using Crease.ContentBuilder.Checking;
using Crease.ContentBuilder.Screens;
using Crease.Engine.Content;
using Crease.Engine.Graphics;

namespace Crease.ContentBuilder.Tests.Screens;

// `--check` over a copy of the shipped Screens/ folder, damaged one way at a time: the screens' pictures and
// their slices used to go unchecked, so a missing, broken or stale one showed only when the game started.
public sealed class ScreenArtCheckTests : IDisposable
{
    // Painted once for all the cases (about a second).
    private static readonly Lazy<(IReadOnlyList<(string Path, Texture2D Texture)> Pictures, byte[] Slices, int Sliceable)> _painted = new(ScreenArtBuilder.Paint);

    private readonly string _resources = Directory.CreateTempSubdirectory("crease-screens-check-").FullName;

    public ScreenArtCheckTests()
    {
        string shipped = Path.Combine(TestPaths.ContentRoot, ScreenArtBuilder.Folder);
        foreach (string file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(_resources, ScreenArtBuilder.Folder, Path.GetRelativePath(shipped, file));
            // File.Copy does not create folders, so a subfolder such as Hud has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(_resources, recursive: true);

    [Fact]
    public void TheShippedPicturesAreWhatTheBuilderPaints()
    {
        Assert.Empty(Check());
    }

    [Theory]
    [InlineData("missing", "Screens/Hud/Panel.png", "Screens/Hud/Panel.png: present (run the content builder)")]
    [InlineData("truncated", "Screens/Chest/Rays.png", "Screens/Chest/Rays.png: readable as a picture: ")]
    [InlineData("repainted", "Screens/Hud/HitGlow.png", "Screens/Hud/HitGlow.png: the pixels the content builder paints (72 x 128): stale, run the builder")]
    [InlineData("missing", "Screens/Slices.json", "Screens/Slices.json: present (run the content builder)")]
    [InlineData("edited", "Screens/Slices.json", "Screens/Slices.json: the nine-slice borders the content builder writes: stale, run the builder")]
    [InlineData("left over", "Screens/Hud/Old.png", "Screens/Hud/Old.png: a picture the content builder paints (left over, the game never reads it)")]
    public void AMissingUnreadableStaleOrLeftOverFileFailsTheCheckNamingIt(string damage, string file, string failure)
    {
        string path = Path.Combine(_resources, file);
        switch (damage)
        {
            case "missing":
                File.Delete(path);
                break;
            case "truncated":
                byte[] bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "repainted":
                // One pixel a little off: the picture reads, but is not the builder's.
                Texture2D picture = PngDecoder.DecodeFile(path);
                // Four bytes a pixel: in a picture 72 wide the index is 4 * 72 * 64 + 3 = 18435,
                // the fourth byte of the first pixel in row 64. Flipping its lowest bit changes
                // the value by exactly 1.
                picture.Pixels[(4 * picture.Width * 64) + 3] ^= 1;
                File.WriteAllBytes(path, PngEncoder.Encode(picture));
                break;
            case "edited":
                // Relies on this text being in the shipped file: without it nothing changes, the
                // check finds no failure and Assert.Single fails.
                File.WriteAllText(path, File.ReadAllText(path).Replace("[77, 77, 77, 93]", "[77, 77, 77, 92]", StringComparison.Ordinal));
                break;
            default:
                File.Copy(Path.Combine(_resources, "Screens/Hud/Panel.png"), path);
                break;
        }

        // One damaged file must give one failure and no knock-on ones. Only the start is compared,
        // because the message for an unreadable picture goes on after its last colon.
        string found = Assert.Single(Check());
        Assert.StartsWith(failure, found, StringComparison.Ordinal);
    }

    private IReadOnlyList<string> Check()
    {
        var report = new CheckReport();
        ContentChecker.ScreenArt(report, _resources, _painted.Value);
        return report.Failures;
    }
}
