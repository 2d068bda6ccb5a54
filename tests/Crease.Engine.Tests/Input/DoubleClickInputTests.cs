using System.Numerics;
using Crease.Engine.Input;
using Crease.Engine.Tests.UI;
using Crease.Engine.UI;

namespace Crease.Engine.Tests.Input;

// The second press of a double click goes where the first went or nowhere: a button whose click closes its
// screen must not hand the second press to what lay below it.
public class DoubleClickInputTests
{
    private static Vector2 At(float x, float y) => new(x, 2688f - y);

    // (what the first click does, frames between the clicks, how far the second press is, what is logged)
    public static TheoryData<string, int, float, string[]> Cases => new()
    {
        { "stays", 4, 0f, ["click close", "click close"] },
        { "closes", 4, 0f, ["click close"] },
        { "closes", 4, 9f, ["click close"] },
        { "opens another button there", 4, 0f, ["click close"] },
        { "opens another button there", 30, 0f, ["click close", "click other"] },
        { "closes", 30, 0f, ["click close", "pan Began", "pan Ended"] },
        { "closes", 4, 12f, ["click close", "pan Began", "pan Ended"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheSecondPressGoesToTheSameButtonOrNowhere(string firstClick, int framesBetween, float offset, string[] expected)
    {
        var f = new UIFixture();
        var pan = new PanGestureRecognizer();
        pan.StateUpdated += g => f.Log.Add($"pan {g.State}");
        f.Input.AddGesture(pan);
        Button close = f.ButtonAt(f.Root, "close", 100, 100, 300, 120);
        Button other = f.ButtonAt(f.Root, "other", 100, 100, 300, 120);
        other.SceneObject.SetActive(false);
        close.OnClick.AddListener(() =>
        {
            if (firstClick != "stays")
            {
                close.SceneObject.SetActive(false);
            }

            if (firstClick == "opens another button there")
            {
                other.SceneObject.SetActive(true);
            }
        });
        f.Frames();

        f.Pointer.Tap(At(200, 150));
        f.Frames(framesBetween);
        f.Pointer.Tap(At(200 + offset, 150));
        f.Frames();

        Assert.Equal(expected, f.Log);
    }
}
