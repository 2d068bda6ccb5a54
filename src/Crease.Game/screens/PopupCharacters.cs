using System.Numerics;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Tweening;
using Crease.Engine.UI;
using Quazel.GameUtils;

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
    private const int ROW_LENGTH = 3;
    private const float PICTURE_PITCH = 290f;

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
        picture.RaycastTarget = false;
        picture.Transform.LocalScale = Vector3.Zero;
        ArrangePictures();
        Transform under = picture.Transform;
        picture.Transform.ScaleTo(Vector3.One, CHARACTER_TIME).SetEase(Ease.OutBack).SetDelay(index * CHARACTER_DELAY)
            .OnComplete(() =>
            {
                if (game.resourcesManager.FXUnlockItem is { } fx)
                {
                    Scene.Instantiate(fx, under);
                }
            });
    }

    public void AddCallbackOnLatter(Action callback) => callbackLater = callback;

    // The pictures stand in rows of three, centred; rows that do not fit the group's height shrink it to fit.
    private void ArrangePictures()
    {
        Transform parent = characters.Transform;
        int count = parent.ChildCount;
        int rows = (count + ROW_LENGTH - 1) / ROW_LENGTH;
        for (int i = 0; i < count; i++)
        {
            int row = i / ROW_LENGTH;
            int inRow = row == rows - 1 ? count - (row * ROW_LENGTH) : ROW_LENGTH;
            float x = ((i % ROW_LENGTH) - ((inRow - 1) * 0.5f)) * PICTURE_PITCH;
            float y = (((rows - 1) * 0.5f) - row) * PICTURE_PITCH;
            if (parent.GetChild(i) is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(x, y);
            }
        }

        float tallest = 0f;
        for (int i = 0; i < count; i++)
        {
            if (parent.GetChild(i) is RectTransform rect)
            {
                tallest = MathF.Max(tallest, rect.SizeDelta.Y);
            }
        }

        float height = ((rows - 1) * PICTURE_PITCH) + tallest;
        float room = parent is RectTransform group ? group.Size.Y : height;
        float fit = height > room && height > 0f ? room / height : 1f;
        parent.LocalScale = new Vector3(fit, fit, 1f);
    }

    protected override void Start()
    {
        SoundManager.Play(this, SoundManager.POPUP);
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
