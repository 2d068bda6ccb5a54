using System.Numerics;
using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Graphics;
using Crease.Engine.Media;
using Crease.Engine.UI;

namespace Quazel.GameUtils;

/// <summary>
/// The cross-promotion view under the home screen: a video clip of another game with its name on a button
/// that opens the game's page in the browser. It fetches an ad record from the game service, loads its clip,
/// plays it while the home screen is shown, and fetches the next record when the home screen hides. A failed
/// fetch is tried again every second while the home screen is shown. After a tap no ad is shown again in the
/// run. On a platform that cannot play video the view stays hidden and fetches nothing.
/// </summary>
public class Ads : Component
{
    // Seconds before a failed fetch is tried again.
    public const float RETRY_DELAY = 1f;

    public UtilsAds utilsAds = null!;
    public QZConfig config = null!;
    public VideoPlayer videoPlayer = null!;
    public RawImage view = null!;
    public Text nameGame = null!;
    public Button button = null!;

    private bool _willShow;
    private bool _isRequesting;
    private bool _hidden;
    private bool _retryOnShow;
    private bool _off;
    private UtilsAds.OnComplete? _onAdReceived;
    private Action? _retry;

    /// <summary>The current record; null until one has arrived.</summary>
    public AdJson? ad { get; private set; }

    /// <summary>Whether the view is to play its clip as soon as one is ready.</summary>
    public bool WillShow => _willShow;

    private bool ButtonShown => button.SceneObject.ActiveSelf;

    public void Show()
    {
        _willShow = true;
        _hidden = false;
        if (_retryOnShow)
        {
            _retryOnShow = false;
            RequestAd();
        }
    }

    // A hide while hidden changes nothing: the record fetched for the next home screen is kept for it.
    public void Hide()
    {
        if (_hidden)
        {
            return;
        }

        if (ButtonShown)
        {
            RequestAd();
        }

        _willShow = false;
        _hidden = true;
        button.SceneObject.SetActive(false);

        // Nothing of this clip is shown again: the next record brings its own.
        videoPlayer.Stop();
    }

    public void RequestAd()
    {
        if (_isRequesting || _off)
        {
            return;
        }

        _isRequesting = true;
        utilsAds.RequestAd(_onAdReceived ??= OnAdReceived);
    }

    protected override void Awake()
    {
        ad = null;
        button.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (videoPlayer.Unavailable is { } why)
        {
            _off = true;
            Log.Warning("[GAMEUTILS] the cross-promotion ad stays hidden: " + why);
            return;
        }

        button.OnClick.AddListener(OnClick);
        RequestAd();
    }

    protected override void Update()
    {
        // Played only while on screen: a tapped or hidden ad is not reported as displayed.
        if (_willShow && ButtonShown && videoPlayer.IsPrepared)
        {
            Play();
        }

        if (ButtonShown)
        {
            Texture2D picture = videoPlayer.Texture;
            view.Texture = picture;
            view.UvRect = Cover(view.RectTransform.Size, picture.Width, picture.Height);
        }
    }

    // The part of the picture that fills the view without stretching it: the middle, cut to the view's shape.
    internal static Rect Cover(Vector2 view, int width, int height)
    {
        if (view.X <= 0f || view.Y <= 0f)
        {
            return Rect.Unit;
        }

        float viewAspect = view.X / view.Y;
        float pictureAspect = width / (float)height;
        if (viewAspect > pictureAspect)
        {
            float h = pictureAspect / viewAspect;
            return new Rect(0f, (1f - h) / 2f, 1f, h);
        }

        float w = viewAspect / pictureAspect;
        return new Rect((1f - w) / 2f, 0f, w, 1f);
    }

    private void Play()
    {
        utilsAds.DisplayAd();
        videoPlayer.Play();
        _willShow = false;
    }

    private void OnClick()
    {
        utilsAds.ClickAd();
        string link = ad?.link ?? "";
        if (!WebAddress.TryNormalize(link, out string? page))
        {
            Log.Warning("[GAMEUTILS] the ad's link is not a web address and is not opened: " + WebAddress.ForLog(link));
        }
        else if (Scene.GetService<IBrowser>() is { } browser)
        {
            browser.OpenURL(page);
        }
        else
        {
            Log.Warning("[GAMEUTILS] no browser to open the ad's link");
        }

        button.SceneObject.SetActive(false);
        videoPlayer.Stop();
    }

    private void OnAdReceived(AdJson? received)
    {
        _isRequesting = false;
        if (received is null)
        {
            Invoke(_retry ??= RetryRequestAd, RETRY_DELAY);
            return;
        }

        ad = received;
        videoPlayer.Url = received.video;
        nameGame.Content = received.name;
        button.SceneObject.SetActive(true);
        videoPlayer.Prepare();
    }

    // While the home screen is away the retry waits for it to come back: no ad is wanted in play.
    private void RetryRequestAd()
    {
        if (_hidden)
        {
            _retryOnShow = true;
            return;
        }

        RequestAd();
    }
}
