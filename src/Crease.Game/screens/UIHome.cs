using Crease.Engine;
using Crease.Engine.Tweening;
using Crease.Engine.UI;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// The home screen over the next level's cloth: the settings button, the skin button with its shaking
/// indicator of newly affordable skins (shown while the shop-check flag is false), and the cross-promotion view.
/// </summary>
public class UIHome : Component
{
    public const float SHAKE_TIME = 1f;
    public const float SHAKE_STRENGTH = 0.3f;
    public const int SHAKE_VIBRATO = 10;
    public const float SHAKE_RANDOMNESS = 90f;

    public Game game = null!;
    public Button bSettings = null!;
    public Button bCustom = null!;
    public Image iUnlock = null!;
    public Ads ads = null!;

    public void Display()
    {
        SceneObject.SetActive(true);
        ads.Show();
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        ads.Hide();
    }

    protected override void Awake()
    {
        ads.Show();
        bSettings.OnClick.AddListener(() => game.qzManager.popupSettings?.Show());
        bCustom.OnClick.AddListener(() => game.state = Game.States.Custom);
        iUnlock.Transform.ShakeScale(SHAKE_TIME, SHAKE_STRENGTH, SHAKE_VIBRATO, SHAKE_RANDOMNESS, fadeOut: true).SetLoops(-1);
    }

    protected override void Update()
    {
        bool show = !game.qzManager.Data.IsCheckShop();
        SceneObject indicator = iUnlock.SceneObject;
        if (indicator.ActiveSelf != show)
        {
            indicator.SetActive(show);
        }
    }
}
