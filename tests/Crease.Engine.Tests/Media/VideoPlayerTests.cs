/*
 * Tests VideoPlayer as a scene component, first with no backend and then with a RecordingBackend
 * that logs the calls it receives. GameHost.RunFrame drives the frames, and the order of entries
 * in Calls shows what the player passed on and when.
 */
using Crease.Engine.Graphics;
using Crease.Engine.Hosting;
using Crease.Engine.Media;

namespace Crease.Engine.Tests.Media;

public sealed class VideoPlayerTests
{
    [Fact]
    public void WithoutABackendItPlaysNothingAndSaysSo()
    {
        var scene = new Scene();
        VideoPlayer player = scene.CreateObject("video").AddComponent<VideoPlayer>();
        player.Url = "http://127.0.0.1:1/clip.mp4";
        player.Prepare();
        player.Play();
        new GameHost(scene, 1f / 60f).RunFrame();

        Assert.Equal(VideoPlayer.NoBackend, player.Unavailable);
        Assert.False(player.IsPrepared);
        Assert.False(player.IsPlaying);
        // Texture can be read even with no backend: it is then a 1 by 1 texture.
        Assert.Equal((1, 1), (player.Texture.Width, player.Texture.Height));
    }

    [Fact]
    public void ItHandsItsSettingsToTheBackendAdvancesItInRealTimeWhileActiveAndReleasesItWithItsObject()
    {
        var scene = new Scene();
        SceneObject holder = scene.CreateObject("video");
        VideoPlayer player = holder.AddComponent<VideoPlayer>();
        player.Url = "http://127.0.0.1:1/a.mp4";
        player.IsLooping = false;
        var backend = new RecordingBackend();
        player.Backend = backend;
        // Url was set before the backend existed, so assigning the backend has to pass it on.
        Assert.Equal(["url http://127.0.0.1:1/a.mp4"], backend.Calls);
        Assert.False(backend.IsLooping);

        var host = new GameHost(scene, 0.25f);
        // With game time stopped, an update of 0.25 can only come from the host's real frame time.
        scene.Clock.TimeScale = 0f;
        player.Play();
        host.RunFrame();
        holder.SetActive(false);
        host.RunFrame();
        holder.SetActive(true);
        host.RunFrame();
        // Three frames ran but only two updates are expected, because the holder was inactive in
        // the second.
        Assert.Equal(["url http://127.0.0.1:1/a.mp4", "play", "update 0.25", "update 0.25"], backend.Calls);
        Assert.Same(backend.Texture, player.Texture);

        scene.Destroy(holder);
        host.RunFrame();
        Assert.Equal("dispose", backend.Calls[^1]);
    }

    private sealed class RecordingBackend : IVideoPlayer
    {
        public List<string> Calls { get; } = [];

        public string? Unavailable => null;

        public string Url
        {
            get;
            set
            {
                // The initial empty string goes straight to the backing field, so Calls holds only
                // addresses set from outside.
                field = value;
                Calls.Add("url " + value);
            }
        } = "";

        /// <summary>
        /// Starts as true so that the player's false is seen to arrive.
        /// </summary>
        public bool IsLooping { get; set; } = true;

        public bool IsPrepared => false;

        public bool IsPlaying => false;

        public string? Error => null;

        public Texture2D Texture { get; } = new(2, 2);

        public void Prepare() => Calls.Add("prepare");

        public void Play() => Calls.Add("play");

        public void Stop() => Calls.Add("stop");

        public void Update(float elapsed) => Calls.Add("update " + elapsed.ToString(System.Globalization.CultureInfo.InvariantCulture));

        public void Dispose() => Calls.Add("dispose");
    }
}
