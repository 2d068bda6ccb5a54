using System.Globalization;
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Storage;
using Crease.Engine.UI;

namespace Quazel.GameUtils;

/// <summary>
/// The rating prompt: a dialog of the game's own that asks for a rating in the store. It decides by itself
/// whether a request shows it: never before the <see cref="MIN_WON_LEVELS"/>th won level, at most once in
/// <see cref="MIN_DAYS_BETWEEN"/> days by the device's calendar clock, and never again once the player has
/// rated or declined. "Rate" opens the store page, "No thanks" declines, "Later" only closes it. The first
/// prompt of a scene is its shared instance, which every request goes to.
/// </summary>
public class RatePrompt : Component
{
    public const int MIN_WON_LEVELS = 3;
    public const int MIN_DAYS_BETWEEN = 3;

    // The prompt's own keys in the device's store, apart from the kit's.
    public const string WON_LEVELS_KEY = "RATE_PROMPT_WON_LEVELS";
    public const string LAST_SHOWN_KEY = "RATE_PROMPT_LAST_SHOWN";
    public const string DONE_KEY = "RATE_PROMPT_DONE";

    private const long SECONDS_PER_DAY = 86_400;

    public string iosAppId = "";
    public string androidPackageId = "";
    public string storePageUrl = "";

    /// <summary>The dialog: "No thanks" on its left button, "Rate" on its right one.</summary>
    public PopUp popUp = null!;

    public Button bLater = null!;

    public bool IsShowing => popUp.SceneObject.ActiveSelf;

    private IKeyValueStore Store => Scene.RequireService<IKeyValueStore>();

    /// <summary>Counts a won level and shows the dialog when the rules allow it.</summary>
    public void RequestReview()
    {
        IKeyValueStore store = Store;
        if (store.GetInt(DONE_KEY, 0) == 1)
        {
            return;
        }

        int won = store.GetInt(WON_LEVELS_KEY, 0);
        if (won < int.MaxValue)
        {
            won++;
            store.SetInt(WON_LEVELS_KEY, won);
        }

        if (IsShowing || won < MIN_WON_LEVELS)
        {
            return;
        }

        long now = (Scene.GetService<IDevice>()?.UtcNow ?? DateTimeOffset.UnixEpoch).ToUnixTimeSeconds();
        string last = store.GetString(LAST_SHOWN_KEY, "");
        if (last.Length > 0)
        {
            // A clock turned back (or a damaged value) restarts the wait from now rather than prompting at once.
            if (!long.TryParse(last, NumberStyles.Integer, CultureInfo.InvariantCulture, out long shown) || now < shown)
            {
                store.SetString(LAST_SHOWN_KEY, now.ToString(CultureInfo.InvariantCulture));
                return;
            }

            if (now - shown < MIN_DAYS_BETWEEN * SECONDS_PER_DAY)
            {
                return;
            }
        }

        store.SetString(LAST_SHOWN_KEY, now.ToString(CultureInfo.InvariantCulture));
        popUp.SceneObject.SetActive(true);
        SoundManager.Play(this, SoundManager.POPUP);
        Log.Info("[RATE] prompt shown");
    }

    protected override void Awake()
    {
        if (Scene.GetService<RatePrompt>() is null)
        {
            Scene.SetService(this);
        }

        popUp.buttonRight.OnClick.AddListener(Rate);
        popUp.buttonLeft.OnClick.AddListener(Decline);
        bLater.OnClick.AddListener(Close);
    }

    private void Rate()
    {
        Store.SetInt(DONE_KEY, 1);
        Close();
        if (Scene.GetService<IBrowser>() is { } browser)
        {
            browser.OpenURL(storePageUrl);
        }
        else
        {
            Log.Warning("[RATE] no browser to open the store page");
        }
    }

    private void Decline()
    {
        Store.SetInt(DONE_KEY, 1);
        Close();
    }

    private void Close() => popUp.SceneObject.SetActive(false);
}
