/*
 * Sets up a scene with input, a screen and a canvas for the UI tests. A test places images and
 * buttons by their bottom left corner, moves Pointer, advances time with Frames, and then reads
 * either Log or the list from Draw.
 */
using System.Numerics;
using Crease.Engine.Input;
using Crease.Engine.UI;

namespace Crease.Engine.Tests.UI;

// A scene with the input system, a screen of the given size and one canvas; frames at 60 per second.
internal sealed class UIFixture
{
    public const float Step = 1f / 60f;

    public UIFixture(int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        Input = InputSystem.Install(Scene);
        // The screen gets its size before the canvas is created on it.
        Screen.Of(Scene).SetSize(width, height);
        Canvas = UIFactory.CreateCanvas(Scene);
    }

    public Scene Scene { get; } = new();

    public InputSystem Input { get; }

    public PointerInput Pointer => Input.Pointer;

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public List<string> Log { get; } = [];

    /// <summary>
    /// Pointer changes are queued on Pointer first and take effect in the steps run here.
    /// </summary>
    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Scene.Step(Step);
        }
    }

    // A plain image whose bottom left corner sits at (x, y) on the canvas.
    public Image Box(Transform parent, string name, float x, float y, float width, float height)
    {
        Image image = UIFactory.CreateImage(parent, name);
        image.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        return image;
    }

    /// <summary>
    /// Adds "click name" to Log on each click, so a test can check both that a click came and that
    /// none did.
    /// </summary>
    public Button ButtonAt(Transform parent, string name, float x, float y, float width, float height)
    {
        Button button = UIFactory.CreateButton(parent, name, new Vector2(width, height));
        button.GetComponent<Image>()!.RectTransform.Place(Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        button.OnClick.AddListener(() => Log.Add($"click {name}"));
        return button;
    }

    /// <summary>
    /// Builds a new list from the scene as it stands, without running a frame, so earlier lists
    /// stay valid for comparison.
    /// </summary>
    public UIDrawList Draw()
    {
        var list = new UIDrawList();
        list.Build(Scene);
        return list;
    }
}
