/*
 * Plays the ad video of the simulated SDK and gives that SDK its frames. Create builds the canvas
 * once, hidden; Show starts a video by setting the ad unit id, the start time and the flags, and
 * Update then derives the picture and the countdown from the time since that start. A non-null
 * _adUnitId marks a video as showing, and Close clears it. The component sits on an object apart
 * from the canvas, so hiding the canvas does not stop Update.
 */
using System.Globalization;
using System.Numerics;
using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Graphics;
using Crease.Engine.Mathematics;
using Crease.Engine.UI;

namespace Quazel.GameUtils;

/// <summary>
/// The simulated SDK's rewarded video: a full-window canvas above every screen with a labelled panel playing a
/// short animation (a bouncing iron over a spinning star), a countdown with a progress bar, and a close button.
/// Watching to the end earns the reward; closing hides the video, earned or not; a tap on the video panel
/// is a click. It also runs the SDK's frame, shown or not.
/// </summary>
public sealed class RewardedVideoOverlay : Component
{
    public const int SORT_ORDER = 1000;
    public const string TITLE = "Rewarded video";
    public const string REWARD_EARNED = "Reward earned!";
    public const string COUNTDOWN_PREFIX = "Reward in ";

    private const string IRON_SPRITE = "IronSprites/Iron0";
    private const string HINT_WATCHING = "Closing now earns nothing";
    private const string HINT_EARNED = "Close the video to collect it";
    /// <summary>
    /// Tolerance in seconds for sums of frame steps that fall a hair short: a 5 second video counts
    /// as watched at 4.9999995.
    /// </summary>
    private const double EPSILON = 1e-6;
    private const float BOUNCE_PERIOD = 0.8f;
    private const float BOUNCE_HEIGHT = 300f;
    private const float IRON_FLOOR = -170f;
    private const float STAR_DEGREES_PER_SECOND = 45f;

    private static readonly Color _backdrop = new(0.03f, 0.04f, 0.07f, 1f);
    private static readonly Color _grey = new(0.7f, 0.73f, 0.8f, 1f);
    private static readonly Color _accent = new(1f, 0.55f, 0.2f, 1f);

    private SimulatedAdSdk _sdk = null!;
    private Canvas _canvas = null!;
    private RectTransform _iron = null!;
    private RectTransform _star = null!;
    private RectTransform _shadow = null!;
    private Image _progress = null!;
    private Text _hint = null!;
    /// <summary>
    /// Indexed by the seconds left, so entry 3 is "Reward in 3"; kept between videos so that frames
    /// need no string formatting.
    /// </summary>
    private string[] _countdownTexts = [];
    private string? _adUnitId;
    private double _shownAt;
    private float _length;
    private bool _rewarded;
    private bool _displayPending;
    private int _secondsShown = -1;

    /// <summary>Whether a video is on screen.</summary>
    public bool IsShowing => _adUnitId is not null;

    /// <summary>The canvas of the overlay, active while a video shows.</summary>
    public Canvas Canvas => _canvas;

    public Button CloseButton { get; private set; } = null!;

    /// <summary>The video panel: a tap on it is a click on the ad.</summary>
    public Button VideoButton { get; private set; } = null!;

    public Text Title { get; private set; } = null!;

    public Text Countdown { get; private set; } = null!;

    /// <summary>Seconds of the current video watched so far (unscaled), 0 when none shows.</summary>
    public float Elapsed => IsShowing ? (float)(Time.UnscaledTimeAsDouble - _shownAt) : 0f;

    internal static RewardedVideoOverlay Create(Scene scene, SimulatedAdSdk sdk)
    {
        RewardedVideoOverlay overlay = scene.CreateObject("SimulatedAdSdk").AddComponent<RewardedVideoOverlay>();
        overlay._sdk = sdk;
        overlay.Build(scene);
        return overlay;
    }

    // Shows a video of length seconds; the displayed event comes with its first frame.
    internal void Show(string adUnitId, float length)
    {
        _adUnitId = adUnitId;
        // A NaN, infinite or negative length becomes 0, since the length sizes the text array
        // below.
        _length = float.IsFinite(length) ? Math.Max(0f, length) : 0f;
        _shownAt = Time.UnscaledTimeAsDouble;
        _rewarded = false;
        _displayPending = true;
        _secondsShown = -1;
        // Rounded up, plus one entry for 0: a length of 5.5 gives 6 and seven texts, 0 to 6. A
        // video with the same rounded length reuses the array.
        int seconds = (int)MathF.Ceiling(_length);
        if (_countdownTexts.Length != seconds + 1)
        {
            _countdownTexts = new string[seconds + 1];
            for (int i = 0; i <= seconds; i++)
            {
                _countdownTexts[i] = COUNTDOWN_PREFIX + i.ToString(CultureInfo.InvariantCulture);
            }
        }

        _hint.Content = HINT_WATCHING;
        _progress.FillAmount = 0f;
        // Draws the starting state before the canvas turns active, so that the last picture of the
        // previous video is not seen.
        Animate(0f);
        ShowCountdown(0d);
        _canvas.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        // Runs with no video on screen too, because initialisation, loads and display failures are
        // answered from here. A handler called inside may start a video; the check below comes
        // after, so that video is displayed in this same update.
        _sdk.Advance();
        if (_adUnitId is null)
        {
            return;
        }

        RaiseDisplayedOnce();
        double elapsed = Time.UnscaledTimeAsDouble - _shownAt;
        Animate((float)elapsed);
        if (!_rewarded)
        {
            ShowCountdown(elapsed);
        }
    }

    private void ShowCountdown(double elapsed)
    {
        if (elapsed >= _length - EPSILON)
        {
            // Set before the event goes out, so that an exception in a handler does not make the
            // next frame grant the reward again.
            _rewarded = true;
            _progress.FillAmount = 1f;
            Countdown.Content = REWARD_EARNED;
            _hint.Content = HINT_EARNED;
            _sdk.RaiseReward(_adUnitId!);
            return;
        }

        // Not reached with a length of 0, which the branch above takes, so this never divides by
        // zero.
        _progress.FillAmount = (float)(elapsed / _length);
        // Rounds up, so a 5 second video opens on 5 and shows 1 through its last second. The
        // tolerance keeps noise from adding one: 3.0000001 left still gives 3, not 4.
        int left = (int)Math.Ceiling(_length - elapsed - EPSILON);
        if (left != _secondsShown)
        {
            _secondsShown = left;
            Countdown.Content = _countdownTexts[Math.Clamp(left, 0, _countdownTexts.Length - 1)];
        }
    }

    /// <summary>
    /// Called from Update and from Close; the flag is cleared before the event so that the two
    /// together raise it once a video.
    /// </summary>
    private void RaiseDisplayedOnce()
    {
        if (_displayPending)
        {
            _displayPending = false;
            _sdk.RaiseDisplayed(_adUnitId!);
        }
    }

    private void Close()
    {
        if (_adUnitId is not { } id)
        {
            return;
        }

        // Closing before the first update still reports displayed, so listeners get it ahead of
        // hidden.
        RaiseDisplayedOnce();
        // The state is cleared and the canvas hidden before the event, because a handler may show
        // the next video at once: hiding afterwards would take that one off the screen.
        _adUnitId = null;
        _canvas.SceneObject.SetActive(false);
        _sdk.RaiseHidden(id);
    }

    private void Click()
    {
        if (_adUnitId is { } id)
        {
            _sdk.RaiseClicked(id);
        }
    }

    // The "video": the iron bounces on a parabola and squashes as it lands; the star turns behind it.
    private void Animate(float t)
    {
        float phase = (t % BOUNCE_PERIOD) / BOUNCE_PERIOD;
        // A parabola that is 0 at both ends of a bounce and 1 in its middle: t = 0.2 gives phase
        // 0.25 and height 0.75, so the iron stands at -170 + 225 = 55.
        float height = 4f * phase * (1f - phase);
        // Near 1 only close to the floor: height 0 gives 1, height 0.25 about 0.1. At full
        // strength the iron is 1.18 wide and 0.84 high.
        float landing = MathF.Pow(1f - height, 8f);
        _iron.AnchoredPosition = new Vector2(0f, IRON_FLOOR + (height * BOUNCE_HEIGHT));
        _iron.LocalScale = new Vector3(1f + (0.18f * landing), 1f - (0.16f * landing), 1f);
        // One full swing takes two bounces (1.6 seconds), so the iron leans up to 10 degrees one
        // way, then the other, and is upright at each landing.
        _iron.LocalEulerAngles = new Vector3(0f, 0f, 10f * MathF.Sin(t * MathF.Tau / (2f * BOUNCE_PERIOD)));
        _shadow.LocalScale = new Vector3(1f - (0.45f * height), 1f - (0.3f * height), 1f);
        _star.LocalEulerAngles = new Vector3(0f, 0f, -STAR_DEGREES_PER_SECOND * t);
    }

    private void Build(Scene scene)
    {
        VideoArt art = ScreenArt.Of(scene).Video;
        _canvas = UIFactory.CreateCanvas(scene, "RewardedVideo", SORT_ORDER);
        RectTransform root = _canvas.RectTransform;

        // The backdrop takes every press, so that nothing under the video reacts.
        Image backdrop = UIFactory.CreateImage(root, "Backdrop", color: _backdrop);
        backdrop.RectTransform.Stretch();
        backdrop.BlocksPointer = true;

        Image badge = UIFactory.CreateImage(root, "AdBadge", art.Badge);
        badge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(140f, -170f), new Vector2(150f, 90f));
        badge.RaycastTarget = false;
        UIFactory.CreateText(badge.RectTransform, "Label", "Ad", 56f, new Color(0.15f, 0.1f, 0.02f, 1f)).RectTransform.Stretch();

        Title = UIFactory.CreateText(root, "Title", TITLE, 104f);
        Title.Bold = true;
        Title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(1100f, 150f));
        Text subtitle = UIFactory.CreateText(root, "Subtitle", "Watch to the end to earn your reward", 52f, _grey);
        subtitle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -480f), new Vector2(1100f, 90f));

        CloseButton = UIFactory.CreateButton(
            root, "bClose", new Vector2(170f, 170f), art.CloseDisc, new Color(0.22f, 0.24f, 0.3f, 1f), "X", 80f);
        ((RectTransform)CloseButton.Transform).Place(new Vector2(1f, 1f), new Vector2(-130f, -130f), new Vector2(170f, 170f));
        CloseButton.OnClick.AddListener(Close);
        root.SceneObject.AddComponent<CloseAction>().Button = CloseButton;

        VideoButton = UIFactory.CreateButton(root, "Video", new Vector2(1000f, 1000f), art.Screen);
        ((RectTransform)VideoButton.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(1000f, 1000f));
        VideoButton.PressedScale = 1f;
        VideoButton.OnClick.AddListener(Click);
        RectTransform video = (RectTransform)VideoButton.Transform;

        Image star = Decoration(video, "Star", art.Star, new Vector2(0f, 60f), new Vector2(680f, 680f));
        _star = star.RectTransform;
        Image shadow = Decoration(video, "Shadow", art.Shadow, new Vector2(0f, IRON_FLOOR - 190f), new Vector2(380f, 80f));
        _shadow = shadow.RectTransform;
        // Without the iron's sprite a drawn star in the accent colour takes its place, so Animate
        // still has something to move.
        Sprite ironSprite = scene.GetService<Resources>()!.Load<Sprite>(IRON_SPRITE) ?? SpriteFactory.Star(256, _accent, name: "video-iron");
        Image iron = Decoration(video, "Iron", ironSprite, new Vector2(0f, IRON_FLOOR), new Vector2(420f, 420f));
        iron.PreserveAspect = true;
        _iron = iron.RectTransform;
        Text learnMore = UIFactory.CreateText(video, "LearnMore", "Tap to learn more", 48f);
        learnMore.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(900f, 80f));

        Image track = UIFactory.CreateImage(root, "Progress", color: new Color(1f, 1f, 1f, 0.15f));
        track.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -520f), new Vector2(1000f, 36f));
        track.RaycastTarget = false;
        _progress = UIFactory.CreateImage(track.RectTransform, "Fill", color: _accent);
        _progress.RectTransform.Stretch();
        _progress.Type = ImageType.Filled;
        _progress.RaycastTarget = false;

        Countdown = UIFactory.CreateText(root, "Countdown", "", 76f);
        Countdown.Bold = true;
        Countdown.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -650f), new Vector2(1000f, 110f));
        _hint = UIFactory.CreateText(root, "Hint", HINT_WATCHING, 46f, _grey);
        _hint.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -760f), new Vector2(1000f, 80f));

        // Matches the null _adUnitId of a new overlay; Show turns the canvas on.
        _canvas.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Adds a picture placed from the parent's centre that takes no pointer input, so taps on it
    /// reach the video button behind.
    /// </summary>
    private static Image Decoration(RectTransform parent, string name, Sprite sprite, Vector2 position, Vector2 size)
    {
        Image image = UIFactory.CreateImage(parent, name, sprite);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), position, size);
        image.RaycastTarget = false;
        return image;
    }
}
