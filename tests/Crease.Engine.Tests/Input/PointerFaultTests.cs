using Crease.Engine.Input;
using Crease.Engine.Tests.UI;

namespace Crease.Engine.Tests.Input;

// Reports in the orders a window's faults give them (a press cut short, cancels with nothing pressed, a press
// while pressed, a flood of reports while the scene is not stepped): every press a pan sees ends exactly once
// and nothing stays pressed. Script: p press, m move, r release, c cancel, w a wheel notch, xN N moves each
// followed by a wheel notch, | a frame.
public class PointerFaultTests
{
    [Theory]
    [InlineData("p | m | c | r |", 1)]
    [InlineData("p c |", 1)]
    [InlineData("c | p | c c | r | c |", 1)]
    [InlineData("p | p | r |", 2)]
    [InlineData("p | m r p m c |", 2)]
    [InlineData("p | x300 r |", 1)]
    [InlineData("p | x300 c |", 1)]
    [InlineData("x300 p | r |", 1)]
    [InlineData("p x300 | m | r |", 1)]
    public void EveryPressTheGesturesSeeEndsOnceAndNothingStaysPressed(string script, int presses)
    {
        var f = new UIFixture(540, 960);
        var pan = new PanGestureRecognizer();
        int began = 0, ended = 0;
        pan.StateUpdated += g =>
        {
            began += g.State == GestureState.Began ? 1 : 0;
            ended += g.State == GestureState.Ended ? 1 : 0;
        };
        f.Input.AddGesture(pan);
        float x = 100f;
        foreach (string token in script.Split(' '))
        {
            switch (token[0])
            {
                case 'p':
                    f.Pointer.Press(x, 500f);
                    break;
                case 'm':
                    f.Pointer.MoveTo(x += 7f, 500f);
                    break;
                case 'r':
                    f.Pointer.Release();
                    break;
                case 'c':
                    f.Pointer.Cancel();
                    break;
                case 'w':
                    f.Pointer.Scroll(1f);
                    break;
                case 'x':
                    for (int i = int.Parse(token[1..], System.Globalization.CultureInfo.InvariantCulture); i > 0; i--)
                    {
                        f.Pointer.MoveTo(x += 1f, 500f);
                        f.Pointer.Scroll(1f);
                    }

                    break;
                case '|':
                    f.Frames();
                    break;
            }
        }

        f.Frames();
        Assert.Equal((presses, presses), (began, ended));
        Assert.False(pan.IsActive);
        Assert.False(f.Pointer.IsPressed);
        Assert.False(f.Input.IsPressOnUI);
    }

    [Fact]
    public void WheelNotchesInOneFrameAddUpWithoutFillingTheQueue()
    {
        var f = new UIFixture(540, 960);
        for (int i = 0; i < 1000; i++)
        {
            f.Pointer.Scroll(0.5f);
        }

        Assert.Equal(1, f.Pointer.QueuedCount);
        f.Frames();
        Assert.Equal(500f, f.Pointer.WheelDelta);
    }
}
