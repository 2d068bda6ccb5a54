namespace Crease.Engine.Audio;

/// <summary>
/// A looping sound of <see cref="AudioMixer"/> (steam, engine hum): the game sets the level it should reach and
/// the mixer fades towards it every frame, starting the loop as it rises from silence and stopping it once it is
/// back to silence, so a loop never starts or ends with a click.
/// </summary>
public sealed class SoundLoop
{
    private float _target;
    private float _pitch = 1f;

    internal SoundLoop(string name, SoundClip clip, int handle, float fadeSeconds)
    {
        Name = name;
        Clip = clip;
        Handle = handle;
        FadeSeconds = fadeSeconds;
    }

    /// <summary>The loop's name.</summary>
    public string Name { get; }

    /// <summary>The level the loop fades to, 0 (silent) to 1.</summary>
    public float Target
    {
        get => _target;
        set => _target = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>The pitch, as a rate (1 as recorded), applied at once.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.25f, 4f);
    }

    /// <summary>Seconds a fade from silence to full level (or back) takes.</summary>
    public float FadeSeconds { get; set; }

    /// <summary>The level heard now, on its way to <see cref="Target"/>.</summary>
    public float Volume { get; internal set; }

    /// <summary>True from the frame the loop rises from silence until it has faded back to silence.</summary>
    public bool IsSounding { get; internal set; }

    /// <summary>Times the loop has started from silence.</summary>
    public int Starts { get; internal set; }

    internal SoundClip Clip { get; }

    internal int Handle { get; set; }
}
