using System.Globalization;
using Crease.Engine;
using Crease.Engine.Animation;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// One gift of the key chest: wrapped until tapped, then it opens and pays what it holds, diamonds (half at
/// once, half as particles that fly to the total) or, for the special gift, the bonus skin.
/// </summary>
public class GiftElement : Component
{
    public const string OPEN_STATE = "gift-open";
    public const string BLINK_TRIGGER = "Blink";

    /// <summary>Seconds from the tap to the opened look.</summary>
    public const float OPEN_TIME = 0.55f;

    /// <summary>The longest flight of a particle: the total blinks when the last one can have landed.</summary>
    public const float BLINK_DELAY =
        ParticlesController.EXPLOSION_MAX_START + ParticlesController.EXPLOSION_MAX_SPEED
        + ParticlesController.TARGET_SPEED + ParticlesController.EXPLOSION_TO_TARGET_TIME;

    public Game game = null!;
    public Type type = Type.Diamond;
    public SceneObject gift = null!;
    public SceneObject content = null!;
    public SceneObject diamondFeatureWraper = null!;
    public SceneObject specialFeatureWraper = null!;

    /// <summary>One flying diamond, with its <see cref="ParticlesController"/>.</summary>
    public SceneTemplate diamondFeatureParticle = null!;

    public Text number = null!;
    public int[] possibleValues = [10, 20, 30, 40, 50, 70];
    public bool opened;

    /// <summary>The light behind the opened look; null when the gift has none.</summary>
    public SceneObject? shine;

    private readonly Action _showContents;
    private readonly Action _blink;
    private Animator? _animator;

    // Of what was stored at the tap, the diamonds this gift has not yet handed to the total or to its particles.
    private int _onTheWay;

    public GiftElement()
    {
        _showContents = ShowContents;
        _blink = Blink;
    }

    public enum Type
    {
        Diamond = 0,
        Special = 1,
    }

    /// <summary>The diamonds this gift pays: half its value at once and half through its particles; none for the special gift.</summary>
    public int Payout => type == Type.Special ? 0 : Value / 2 * 2;

    private int Value => int.TryParse(number.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>Makes this the special gift, opening onto <paramref name="sprite"/> at its own size.</summary>
    public void SetSpecial(Sprite? sprite)
    {
        Image? image = content.GetComponentInChildren<Image>(includeInactive: true);
        if (image is not null)
        {
            image.Sprite = sprite;
            if (sprite is not null)
            {
                image.RectTransform.SizeDelta = sprite.Size;
            }

            image.RectTransform.AnchoredPosition = System.Numerics.Vector2.Zero;
        }

        type = Type.Special;
    }

    /// <summary>Wraps the gift with a value drawn from <see cref="possibleValues"/> (none for the special gift).</summary>
    public void Wrap()
    {
        if (type == Type.Special)
        {
            number.Content = "";
        }
        else
        {
            RandomSource random = Scene.RequireService<RandomSource>();
            number.Content = possibleValues[random.Range(0, possibleValues.Length)].ToString(CultureInfo.InvariantCulture);
        }

        gift.SetActive(true);
        content.SetActive(false);
        shine?.SetActive(false);
        opened = false;
        specialFeatureWraper.SetActive(false);
        diamondFeatureWraper.SetActive(false);
    }

    /// <summary>Opens the gift: the opening animation, then its contents and their payout.</summary>
    public void Unwrap()
    {
        opened = true;
        SoundManager.Play(this, SoundManager.CHEST_GIFT);

        // Drawn above its neighbours, so that its particles fly over them.
        Transform.SetAsLastSibling();
        _animator?.Play(OPEN_STATE);
        _onTheWay = Payout;
        game.uiKey.diamondsOnTheWay.Send(_onTheWay);
        Utils.DelayCallback(OPEN_TIME, this, _showContents);
    }

    protected override void Awake() => _animator = GetComponentInChildren<Animator>(includeInactive: true);

    // A gift gone before it opened (a new chest replaces it) brings its diamonds to the total at once.
    protected override void OnDestroy()
    {
        if (_onTheWay > 0 && game is { uiKey: { } keys })
        {
            keys.diamondsOnTheWay.Land(_onTheWay);
            _onTheWay = 0;
        }
    }

    private void ShowContents()
    {
        gift.SetActive(false);
        content.SetActive(true);
        shine?.SetActive(true);
        int value = Value;
        if (type == Type.Special)
        {
            specialFeatureWraper.SetActive(true);
            return;
        }

        diamondFeatureWraper.SetActive(true);
        int half = value / 2;
        for (int i = 0; i < half; i++)
        {
            SceneObject particle = Scene.Instantiate(diamondFeatureParticle, diamondFeatureWraper.Transform);
            ParticlesController controller = particle.GetComponent<ParticlesController>()
                ?? throw new InvalidOperationException("The diamond particle template carries no ParticlesController.");
            controller.game = game;
        }

        // Stored at the tap: half lands on the total now, and each particle carries one more there.
        game.uiKey.diamondsOnTheWay.Land(half);
        _onTheWay = 0;
        Utils.DelayCallback(BLINK_DELAY, this, _blink);
    }

    private void Blink() => game.uiKey.diamondPositionOnUi.GetComponentInChildren<Animator>()?.SetTrigger(BLINK_TRIGGER);
}
