using System.Numerics;
using Crease.Engine;
using Crease.Engine.Graphics;
using Crease.Engine.Media;
using Crease.Engine.UI;
using Quazel;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Reports;

// The cross-promotion view under a stand-in home screen, wired as the scene builder wires it, over the report
// fixture's hub, a video decoder whose preparation the test completes, and a browser that records what it opens.
internal sealed class AdsFixture : IDisposable
{
    public const string Record =
        """{"data":{"game_key":"fold it&co","game_id":2,"video_id":5,"device_id":9,"link":"https://127.0.0.1:9/store/fold-it","video":"http://127.0.0.1:9/v/media/promo.mp4","name":"Fold It"}}""";

    /// <summary>The record's ids as the reports carry them, escaped.</summary>
    public const string Ids = "&ads_game_key=fold%20it%26co&ads_game_id=2&ads_device_id=9&ads_video_id=5";

    public AdsFixture(string? endpoint, FakeVideo? video = null, TimeProvider? time = null)
    {
        Video = video ?? new FakeVideo();
        Kit = new ReportFixture(endpoint, time: time, extra: (scene, _, hub) =>
        {
            scene.SetService<IBrowser>(Browser);
            Canvas canvas = UIFactory.CreateCanvas(scene);
            RectTransform home = UIFactory.CreateUIObject(scene, "UIHome", canvas.Transform);
            RectTransform place = UIFactory.CreateUIObject(scene, "Ads", home);
            Ads = place.SceneObject.AddComponent<Ads>();
            Ads.button = UIFactory.CreateButton(place, "button", new Vector2(300f, 300f));
            Ads.view = UIFactory.CreateRawImage(Ads.button.Transform, "view");
            Ads.view.RectTransform.Stretch(bottom: 100f);
            Ads.nameGame = UIFactory.CreateText(Ads.button.Transform, "nameGame", "");
            UtilsAds = ServiceKitBuilder.WireCrossPromotion(Ads, hub, hub.qzConfig);
            Ads.videoPlayer.Backend = Video;
            Home = home.SceneObject;

            // The home screen asks the view to show when it is created.
            Ads.Show();
        });
    }

    public ReportFixture Kit { get; }

    public Ads Ads { get; private set; } = null!;

    public UtilsAds UtilsAds { get; private set; } = null!;

    public SceneObject Home { get; private set; } = null!;

    public FakeVideo Video { get; }

    public FakeBrowser Browser { get; } = new();

    public bool ButtonShown => Ads.button.SceneObject.ActiveSelf;

    /// <summary>
    /// The ads addresses logged, oldest first: "request", "display&amp;ads_game_key=..." (the action and the ids);
    /// the bare address logged at start is left out.
    /// </summary>
    public IReadOnlyList<string> AdsReports =>
        [.. Kit.Logged.Where(a => a.Contains("/ads/", StringComparison.Ordinal)).Select(Report).Where(r => r.Length > 0)];

    public void Step(int frames = 1) => Kit.Step(frames);

    // As the home screen's Display and Hide do.
    public void ShowHome()
    {
        Home.SetActive(true);
        Ads.Show();
    }

    public void HideHome()
    {
        Home.SetActive(false);
        Ads.Hide();
    }

    public void Dispose() => Kit.Dispose();

    private static string Report(string address)
    {
        string path = address.Split('?')[0];
        string action = path[(path.IndexOf("/ads/", StringComparison.Ordinal) + "/ads/".Length)..];
        int ids = address.IndexOf("&ads_", StringComparison.Ordinal);
        return ids < 0 ? action : action + address[ids..];
    }

    public sealed class FakeBrowser : IBrowser
    {
        public List<string> Opened { get; } = [];

        public bool OpenURL(string url)
        {
            Opened.Add(url);
            return true;
        }
    }

    public sealed class FakeVideo : IVideoPlayer
    {
        private bool _prepared;

        public string? Unavailable { get; init; }

        public List<string> Calls { get; } = [];

        public string Url
        {
            get;
            set
            {
                field = value;
                _prepared = false;
                Calls.Add("url " + value);
            }
        } = "";

        public bool IsLooping { get; set; }

        public bool IsPrepared => _prepared;

        public bool IsPlaying { get; private set; }

        public string? Error => null;

        public Texture2D Texture { get; } = new(4, 4, "fake video");

        public int Updates { get; private set; }

        public void Prepare() => Calls.Add("prepare");

        /// <summary>The clip's first frame is ready.</summary>
        public void Ready() => _prepared = true;

        public void Play()
        {
            Calls.Add("play");
            IsPlaying = true;
        }

        public void Stop()
        {
            Calls.Add("stop");
            IsPlaying = false;
            _prepared = false;
        }

        public void Update(float elapsed) => Updates++;

        public void Dispose() => Calls.Add("dispose");
    }
}
