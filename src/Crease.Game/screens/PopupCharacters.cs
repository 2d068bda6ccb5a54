using System.Numerics;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// The popup that announces skins that have become affordable: their pictures pop in one after another, and
/// it offers to open the skin menu now or later. It is destroyed when either button is pressed.
/// </summary>
public class PopupCharacters : Component
{
    private const float POP_TIME = 0.3f;
    private const float CHARACTER_TIME = 0.35f;
    private const float CHARACTER_DELAY = 0.2f;

    public Button bLater = null!;
    public Button bGo = null!;
    public SceneObject content = null!;
    public SceneObject characters = null!;
    public Action? callbackLater;

    public Game game { get; set; } = null!;

    public void AddCharacters(int[] characters)
    {
        ArgumentNullException.ThrowIfNull(characters);
        for (int i = 0; i < characters.Length; i++)
        {
            AddCharacter(characters[i], i);
        }
    }

    /// <summary>Adds the picture of skin <paramref name="num"/>, popping in <paramref name="index"/> × 0.2 s from now.</summary>
    public void AddCharacter(int num, int index)
    {
        Sprite[] sprites = game.resourcesManager.ironSprite;
        Sprite? sprite = num >= 0 && num < sprites.Length ? sprites[num] : null;
        Image picture = UIFactory.CreateImage(characters.Transform, "Character", sprite);
        picture.Transform.LocalScale = Vector3.Zero;
        picture.Transform.ScaleTo(Vector3.One, CHARACTER_TIME).SetEase(Ease.OutBack).SetDelay(index * CHARACTER_DELAY);
    }

    public void AddCallbackOnLatter(Action callback) => callbackLater = callback;

    protected override void Start()
    {
        content.Transform.LocalScale = Vector3.Zero;
        content.Transform.ScaleTo(Vector3.One, POP_TIME).SetEase(Ease.OutElastic, 1f, 0.3f);
        bLater.OnClick.AddListener(() =>
        {
            callbackLater?.Invoke();
            SceneObject.Destroy();
        });
        bGo.OnClick.AddListener(() =>
        {
            game.state = Game.States.Custom;
            SceneObject.Destroy();
        });
    }
}
