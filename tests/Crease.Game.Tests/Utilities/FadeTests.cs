/*
 * Runs the fade helpers of Utils on images and texts in a real scene and checks colour and
 * callback as time passes. The constructor makes the canvas, a test starts a fade, and Run steps
 * the scene, since a fade only moves on while the scene is stepped. Run times are chosen to end
 * shortly after the fade, so the last value and the callback are both due.
 */
using Crease.Engine;
using Crease.Engine.Mathematics;
using Crease.Engine.UI;
using Quazel;

namespace Crease.Game.Tests.Utilities;

public class FadeTests
{
    private const float Step = 1f / 60f;

    private readonly Scene _scene = new();
    private readonly Canvas _canvas;

    public FadeTests()
    {
        _canvas = UIFactory.CreateCanvas(_scene);
    }

    [Fact]
    public void AFadeInStartsFromTransparentAndEndsOpaqueWithItsCallback()
    {
        Image image = UIFactory.CreateImage(_canvas.Transform, "i", color: new Color(0.2f, 0.4f, 0.6f, 1f));
        int done = 0;
        Utils.FadeImage(image, 0.5f, Utils.FadeType.IN, () => done++);
        // The alpha drops to 0 within the call itself, before any step, so the opaque image is not
        // shown for a frame.
        Assert.Equal(0f, image.Color.a);

        Run(0.25f);
        Assert.InRange(image.Color.a, 0.01f, 0.99f);
        Assert.Equal(0, done);
        // 15 steps and then 18 make 0.55 seconds, just past the fade of 0.5.
        Run(0.3f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), image.Color);
        Assert.Equal(1, done);
    }

    [Fact]
    public void ASecondFadeStopsTheFirstWhereItIsWithoutItsCallback()
    {
        Image image = UIFactory.CreateImage(_canvas.Transform, "i");
        bool firstDone = false;
        bool secondDone = false;
        Utils.FadeImage(image, 1f, Utils.FadeType.OUT, () => firstDone = true);
        Run(0.5f);
        float halfway = image.Color.a;
        Assert.InRange(halfway, 0.01f, 0.99f);

        Utils.FadeImage(image, 1f, Utils.FadeType.OUT, () => secondDone = true);
        // The new fade goes on from the alpha reached so far and does not jump back to opaque.
        Assert.Equal(halfway, image.Color.a);
        Run(1.1f);
        Assert.False(firstDone);
        Assert.True(secondDone);
        Assert.Equal(0f, image.Color.a);
    }

    [Fact]
    public void TextsFadeLikeImages()
    {
        Text text = UIFactory.CreateText(_canvas.Transform, "t", "hello");
        bool done = false;
        Utils.FadeText(text, 0.2f, Utils.FadeType.OUT, () => done = true);
        Run(0.3f);
        Assert.True(done);
        Assert.Equal(0f, text.Color.a);
    }

    [Fact]
    public void FadeAllImageFadesTheObjectAndItsAncestorsButNotItsChildren()
    {
        Image parent = UIFactory.CreateImage(_canvas.Transform, "parent");
        Image self = UIFactory.CreateImage(parent.Transform, "self");
        Image child = UIFactory.CreateImage(self.Transform, "child");
        // The fade starts at the middle image and goes upwards, so the child keeps its alpha of 1.
        Utils.FadeAllImage(self.SceneObject, 0.3f, Utils.FadeType.OUT);
        Run(0.4f);
        Assert.Equal(0f, parent.Color.a);
        Assert.Equal(0f, self.Color.a);
        Assert.Equal(1f, child.Color.a);
    }

    private void Run(float seconds)
    {
        // Rounded because a float quotient such as 0.3 / (1/60) may fall just under 18, and a bare
        // cast would then lose a step.
        for (int i = 0; i < (int)MathF.Round(seconds / Step); i++)
        {
            _scene.Step(Step);
        }
    }
}
