using Crease.Engine.Graphics;
using Crease.Engine.Media;

namespace Crease.Desktop.Tests.Reliability;

// A clip decoder that only notes the addresses it is given and never has a picture: what the network hands the
// video player is checked without starting a decoder.
internal sealed class NetworkVideoStub : IVideoPlayer
{
    public List<string> Urls { get; } = [];

    public string? Unavailable => null;

    public string Url
    {
        get;
        set
        {
            field = value;
            Urls.Add(value);
        }
    } = "";

    public bool IsLooping { get; set; }

    public bool IsPrepared => false;

    public bool IsPlaying => false;

    public string? Error => null;

    public Texture2D Texture { get; } = new(4, 4, "network stub");

    public void Prepare()
    {
    }

    public void Play()
    {
    }

    public void Stop()
    {
    }

    public void Update(float elapsed)
    {
    }

    public void Dispose()
    {
    }
}
