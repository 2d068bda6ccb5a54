/*
 * Checks which CloseAction a close request reaches when several lie on top of each other.
 * ThreeLayers builds a menu, a popup and a separate video canvas, each with a CloseAction tied to
 * one of its buttons. A test may then put some layers out of use, calls RequestClose, runs a frame
 * and reads from the log which button was clicked.
 */
using Crease.Engine.Tests.UI;
using Crease.Engine.UI;

namespace Crease.Engine.Tests.Input;

// The back key (Esc) closes the front-most screen or popup that declares how it is closed, as its close button
// would, at the next input stage.
public class CloseActionTests
{
    private static (UIFixture F, Button Menu, Button Popup, Button Video) ThreeLayers()
    {
        var f = new UIFixture();
        RectTransform menu = UIFactory.CreateUIObject(f.Scene, "menu", f.Root);
        Button back = f.ButtonAt(menu, "back", 0, 0, 100, 100);
        menu.SceneObject.AddComponent<CloseAction>().Button = back;

        // Created after the menu under the same root, so the popup lies in front of it.
        RectTransform popup = UIFactory.CreateUIObject(f.Scene, "popup", f.Root);
        Button later = f.ButtonAt(popup, "later", 200, 0, 100, 100);
        popup.SceneObject.AddComponent<CloseAction>().Button = later;

        // A canvas sorted above the first, built before it: it is still in front.
        Canvas top = UIFactory.CreateCanvas(f.Scene, "video", 1000);
        Button close = f.ButtonAt(top.Transform, "close", 400, 0, 100, 100);
        top.SceneObject.AddComponent<CloseAction>().Button = close;
        f.Frames();
        return (f, back, later, close);
    }

    [Fact]
    public void The_front_most_closable_screen_is_closed_and_only_at_the_next_input_stage()
    {
        (UIFixture f, _, _, _) = ThreeLayers();

        f.Input.RequestClose();
        Assert.Empty(f.Log);
        f.Frames();
        Assert.Equal(["click close"], f.Log);

        // The request is used once.
        f.Frames();
        Assert.Equal(["click close"], f.Log);
    }

    /// <summary>
    /// In the first three rows the front layer can't answer and the request falls to the next one
    /// down. The last row changes a layer behind the front one, so the video still closes.
    /// </summary>
    public static TheoryData<string, string> Fronts => new()
    {
        // What is put out of use, and what the back key closes then.
        { "video canvas off", "click later" },
        { "video button not interactable", "click later" },
        { "video and popup gone", "click back" },
        { "popup's button hidden", "click close" },
    };

    [Theory]
    [MemberData(nameof(Fronts))]
    public void A_screen_that_cannot_be_closed_now_is_passed_over(string change, string expected)
    {
        (UIFixture f, _, Button popup, Button video) = ThreeLayers();
        switch (change)
        {
            case "video canvas off":
                // The button's parent is the object that carries the CloseAction, so this switches
                // off the whole layer and not just its button.
                video.Transform.Parent!.SceneObject.SetActive(false);
                break;
            case "video button not interactable":
                video.Interactable = false;
                break;
            case "video and popup gone":
                video.Transform.Parent!.SceneObject.SetActive(false);
                popup.Transform.Parent!.SceneObject.SetActive(false);
                break;
            case "popup's button hidden":
                // Only the button is hidden here; the popup and its CloseAction stay active.
                popup.SceneObject.SetActive(false);
                break;
        }

        f.Input.RequestClose();
        f.Frames();

        Assert.Equal([expected], f.Log);
    }

    [Fact]
    public void With_nothing_to_close_the_back_key_does_nothing_and_a_close_without_a_button_runs_its_action()
    {
        var f = new UIFixture();
        // With no CloseAction in the scene the lookup gives null, and a request made then must
        // pass without an exception.
        Assert.Null(f.Input.FrontCloseAction());
        f.Input.RequestClose();
        f.Frames();
        Assert.Empty(f.Log);

        RectTransform panel = UIFactory.CreateUIObject(f.Scene, "panel", f.Root);
        // No Button is set, so the Close delegate runs instead, and the log shows "closed" rather
        // than a click.
        panel.SceneObject.AddComponent<CloseAction>().Close = () => f.Log.Add("closed");
        f.Input.RequestClose();
        f.Frames();
        Assert.Equal(["closed"], f.Log);
    }
}
