using System.Numerics;
using Crease.Engine;
using Crease.Engine.Tweening;
using Crease.Engine.UI;

namespace Quazel.GameUtils;

/// <summary>
/// The desktop's full-screen switch in the settings popup, and the choice kept in the player data store
/// ("FULLSCREEN1"): applied when the game starts, and stored whenever it changes, by the switch or by the
/// window's key (F11, Esc).
/// </summary>
public class FullScreenSetting : Component
{
    private const float KNOB_TIME = 0.15f;

    public DataManager data = null!;
    public Button button = null!;
    public Image? track;
    public RectTransform? knob;
    public Text? state;

    private Screen _screen = null!;

    protected override void Awake()
    {
        _screen = Screen.Of(Scene);
        if (data.GetFullScreen())
        {
            _screen.FullScreen = true;
        }

        _screen.FullScreenChanged += OnChanged;
        Show(animate: false);
    }

    protected override void Start() => button.OnClick.AddListener(() => _screen.FullScreen = !_screen.FullScreen);

    protected override void OnDestroy() => _screen.FullScreenChanged -= OnChanged;

    private void OnChanged(bool fullScreen)
    {
        data.SetFullScreen(fullScreen);
        Show(animate: true);
    }

    private void Show(bool animate)
    {
        bool on = _screen.FullScreen;
        if (track is not null)
        {
            track.Color = on ? PopupSetting.TRACK_ON : PopupSetting.TRACK_OFF;
        }

        if (state is not null)
        {
            state.Content = on ? "ON" : "OFF";
        }

        if (knob is not null)
        {
            var end = new Vector2(on ? PopupSetting.KNOB_TRAVEL : -PopupSetting.KNOB_TRAVEL, 0f);
            knob.KillTweens();
            if (animate)
            {
                knob.AnchorPosTo(end, KNOB_TIME).SetEase(Ease.OutBack);
            }
            else
            {
                knob.AnchoredPosition = end;
            }
        }
    }
}
