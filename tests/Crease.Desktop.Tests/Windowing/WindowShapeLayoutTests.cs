using Crease.Desktop.Windowing;
using Crease.Engine.Graphics;
using Crease.Engine.UI;

namespace Crease.Desktop.Tests.Windowing;

// The screens are laid out on a canvas as high as the window and as wide as its shape makes it, so a window
// that is much taller than wide squeezes the corners of the HUD together: a person dragging a window to
// 360 × 1050 saw the key row over the diamond count, the cog over the level's bar and the hint cut at both sides.
public sealed class WindowShapeLayoutTests
{
    // Sizes a person may drag the window to, each as the window keeps it.
    public static TheoryData<int, int> Requested => new()
    {
        { 540, 960 },
        { 360, 640 },
        { 360, 1050 },
        { 360, 16384 },
        { 540, 1300 },
        { 1900, 300 },
        { 1280, 720 },
        { 16384, 640 },
    };

    [Theory]
    [MemberData(nameof(Requested))]
    public void EveryShapeTheWindowTakesShowsTheHomeScreensHudWholeAndApart(int requestedWidth, int requestedHeight)
    {
        (int width, int height) = WindowSize.Enforced(requestedWidth, requestedHeight) ?? (requestedWidth, requestedHeight);
        Assert.True(height <= width * WindowSize.MaxTallness, $"{width} × {height} is taller than the window allows");

        using var game = new TestGame(width: width, height: height);
        game.Step(60);

        var hud = new List<(string Name, Rect Rect)>();
        foreach (Graphic graphic in game.World.Canvas.SceneObject.GetComponentsInChildren<Graphic>())
        {
            if (graphic.Alpha >= 0.05f && graphic.IsActiveAndEnabled && graphic.RectTransform.GetScreenRect() is { Width: > 0f, Height: > 0f } rect)
            {
                string name = graphic.SceneObject.Name == "Background" ? graphic.Transform.Parent!.SceneObject.Name : graphic.SceneObject.Name;
                Assert.True(
                    rect.XMin >= -0.5f && rect.YMin >= -0.5f && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f,
                    $"'{name}' at {rect} is cut by the {width} × {height} window");
                hud.Add((name, rect));
            }
        }

        // The separate pieces of the home screen: the two counters of the top row, the cog, the level's bar, the
        // hint and the skin button.
        string[] apart = ["uiInGameDiamondsContainer", "uiInGameKeysContainer", "bSettings", "Progress", "Goal", "Hint", "bCustom"];
        List<(string Name, Rect Rect)> pieces = hud.Where(h => apart.Contains(h.Name)).ToList();
        Assert.Equal(apart.Length, pieces.Count);
        for (int i = 0; i < pieces.Count; i++)
        {
            for (int j = i + 1; j < pieces.Count; j++)
            {
                (string a, Rect ra) = pieces[i];
                (string b, Rect rb) = pieces[j];
                bool overlap = ra.XMin < rb.XMax && ra.XMax > rb.XMin && ra.YMin < rb.YMax && ra.YMax > rb.YMin;
                Assert.False(overlap && (a, b) is not ("Progress", "Goal"), $"'{a}' at {ra} and '{b}' at {rb} overlap in {width} × {height}");
            }
        }
    }
}
