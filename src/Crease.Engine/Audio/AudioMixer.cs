namespace Crease.Engine.Audio;

/// <summary>
/// The scene's sound effects, by name: each registered sound has a pool of voices, so repeated plays overlap
/// (and the oldest copy gives way when all sound), a volume and pitch per play, an optional least interval and
/// climbing series (<see cref="SoundSettings"/>); loops fade towards the level the game sets
/// (<see cref="SoundLoop"/>); a master volume and an on/off switch cover everything. Every scene has one
/// (<see cref="Of"/>), silent until a platform attaches its device.
/// </summary>
/// <remarks>
/// The mixer keeps the whole pool itself, timed by the scene's unscaled clock, so it works the same with no
/// device at all: a silent mixer still counts every sound it starts (<see cref="SoundsPlayed"/>), which is what
/// headless runs and tests read. Loops advance at the frame's tween stage. Playing allocates nothing.
/// </remarks>
public sealed class AudioMixer : ISceneSystem
{
    private readonly Scene _scene;
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundLoop> _loops = new(StringComparer.Ordinal);
    private readonly List<SoundLoop> _loopList = [];
    private float _masterVolume = 1f;
    private bool _enabled = true;

    private AudioMixer(Scene scene) => _scene = scene;

    /// <summary>The device sounds are heard on (see <see cref="Attach"/>); null while the mixer is silent.</summary>
    public IAudioDevice? Device { get; private set; }

    /// <summary>Sounds started so far (loops count each time they rise from silence), heard or not.</summary>
    public int SoundsPlayed { get; private set; }

    /// <summary>The volume of everything, 0 to 1; 1 at first.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            Device?.SetMasterVolume(_masterVolume);
        }
    }

    /// <summary>
    /// Whether sounds play. Switched off, every voice is cut, loops fade out and plays are dropped (and not
    /// counted) until it is switched on again.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (!value)
            {
                StopAll();
            }
        }
    }

    /// <summary>The mixer of <paramref name="scene"/>; a silent one is installed when there is none yet.</summary>
    public static AudioMixer Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<AudioMixer>() ?? scene.AddSystem(new AudioMixer(scene));
    }

    /// <summary>
    /// Makes the sounds heard on <paramref name="device"/>: every sound and loop registered so far is loaded
    /// there now, later ones when registered. A mixer has one device for its life.
    /// </summary>
    /// <exception cref="InvalidOperationException">The mixer has its device already.</exception>
    public void Attach(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (Device is not null)
        {
            throw new InvalidOperationException("The audio mixer has its device already.");
        }

        Device = device;
        foreach (Sound sound in _sounds.Values)
        {
            sound.Handle = device.LoadSound(sound.Clip, sound.Settings.Voices);
        }

        foreach (SoundLoop loop in _loopList)
        {
            loop.Handle = device.LoadLoop(loop.Clip);
            loop.IsSounding = false;
            loop.Volume = 0f;
        }

        device.SetMasterVolume(_masterVolume);
    }

    /// <summary>Registers <paramref name="clip"/> as the sound <paramref name="name"/>, replacing nothing.</summary>
    /// <exception cref="ArgumentException">A sound or loop of that name is registered already.</exception>
    public void Add(string name, SoundClip clip, SoundSettings? settings = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        settings ??= SoundSettings.Default;
        ArgumentOutOfRangeException.ThrowIfLessThan(settings.Voices, 1);
        ThrowIfTaken(name);
        int handle = Device?.LoadSound(clip, settings.Voices) ?? -1;
        _sounds.Add(name, new Sound(clip, settings, handle));
    }

    /// <summary>Registers <paramref name="clip"/> as the loop <paramref name="name"/>, fading over <paramref name="fadeSeconds"/>.</summary>
    /// <exception cref="ArgumentException">A sound or loop of that name is registered already.</exception>
    public SoundLoop AddLoop(string name, SoundClip clip, float fadeSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentOutOfRangeException.ThrowIfNegative(fadeSeconds);
        ThrowIfTaken(name);
        var loop = new SoundLoop(name, clip, Device?.LoadLoop(clip) ?? -1, fadeSeconds);
        _loops.Add(name, loop);
        _loopList.Add(loop);
        return loop;
    }

    /// <summary>Whether a sound (not a loop) called <paramref name="name"/> is registered.</summary>
    public bool Has(string name) => _sounds.ContainsKey(name);

    /// <summary>The loop called <paramref name="name"/>, or null.</summary>
    public SoundLoop? Loop(string name) => _loops.GetValueOrDefault(name);

    /// <summary>Times the sound <paramref name="name"/> has started.</summary>
    public int PlayCount(string name) => _sounds.TryGetValue(name, out Sound? sound) ? sound.Plays : 0;

    /// <summary>
    /// Starts the sound <paramref name="name"/> at <paramref name="volume"/> (times its level in the mix) and
    /// <paramref name="pitch"/> (a rate: 2 is an octave up). Returns false, playing nothing, when the mixer is off,
    /// the name is unknown or the sound played less than its least interval ago.
    /// </summary>
    public bool Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (!_enabled || !_sounds.TryGetValue(name, out Sound? sound))
        {
            return false;
        }

        double now = _scene.Clock.UnscaledTimeAsDouble;
        SoundSettings settings = sound.Settings;
        bool played = sound.Plays > 0;
        double since = now - sound.LastPlay;
        if (played && since < settings.MinInterval)
        {
            return false;
        }

        if (settings.SeriesWindow > 0f)
        {
            sound.SeriesStep = played && since <= settings.SeriesWindow ? Math.Min(sound.SeriesStep + 1, settings.SeriesSteps) : 0;
            pitch *= MathF.Pow(2f, sound.SeriesStep * settings.SeriesSemitones / 12f);
        }

        pitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.25f, 4f);
        volume = Math.Clamp(float.IsFinite(volume) ? volume * settings.Volume : 0f, 0f, 1f);
        int voice = sound.FreeVoice(now);
        sound.BusyUntil[voice] = now + (sound.Clip.Duration / pitch);
        sound.StartedAt[voice] = now;
        sound.LastPlay = now;
        sound.Plays++;
        SoundsPlayed++;
        Device?.Play(sound.Handle, voice, volume, pitch);
        return true;
    }

    /// <summary>Cuts every voice and silences every loop at once.</summary>
    public void StopAll()
    {
        double now = _scene.Clock.UnscaledTimeAsDouble;
        foreach (Sound sound in _sounds.Values)
        {
            for (int v = 0; v < sound.BusyUntil.Length; v++)
            {
                if (sound.BusyUntil[v] > now)
                {
                    sound.BusyUntil[v] = now;
                    Device?.Stop(sound.Handle, v);
                }
            }
        }

        for (int i = 0; i < _loopList.Count; i++)
        {
            SoundLoop loop = _loopList[i];
            if (loop.IsSounding)
            {
                Device?.StopLoop(loop.Handle);
            }

            loop.Volume = 0f;
            loop.IsSounding = false;
        }
    }

    /// <summary>Voices of <paramref name="name"/> sounding now (by the clip's length at the pitch it was started at).</summary>
    public int Sounding(string name)
    {
        if (!_sounds.TryGetValue(name, out Sound? sound))
        {
            return 0;
        }

        double now = _scene.Clock.UnscaledTimeAsDouble;
        int n = 0;
        for (int v = 0; v < sound.BusyUntil.Length; v++)
        {
            n += sound.BusyUntil[v] > now ? 1 : 0;
        }

        return n;
    }

    /// <inheritdoc />
    public void Run(FrameStage stage)
    {
        if (stage != FrameStage.Tweens)
        {
            return;
        }

        float dt = _scene.Clock.UnscaledDeltaTime;
        for (int i = 0; i < _loopList.Count; i++)
        {
            Fade(_loopList[i], dt);
        }

        Device?.Update();
    }

    /// <inheritdoc />
    public void OnObjectDestroyed(SceneObject sceneObject)
    {
    }

    private void Fade(SoundLoop loop, float dt)
    {
        float target = _enabled ? loop.Target : 0f;
        float before = loop.Volume;
        float step = loop.FadeSeconds > 0f ? dt / loop.FadeSeconds : 1f;
        loop.Volume = before < target ? MathF.Min(target, before + step) : MathF.Max(target, before - step);
        if (!loop.IsSounding)
        {
            if (loop.Volume > 0f)
            {
                loop.IsSounding = true;
                loop.Starts++;
                SoundsPlayed++;
                Device?.StartLoop(loop.Handle, loop.Volume, loop.Pitch);
            }

            return;
        }

        if (loop.Volume <= 0f)
        {
            loop.IsSounding = false;
            Device?.StopLoop(loop.Handle);
            return;
        }

        Device?.SetLoop(loop.Handle, loop.Volume, loop.Pitch);
    }

    private void ThrowIfTaken(string name)
    {
        if (_sounds.ContainsKey(name) || _loops.ContainsKey(name))
        {
            throw new ArgumentException($"A sound called \"{name}\" is registered already.", nameof(name));
        }
    }

    private sealed class Sound(SoundClip clip, SoundSettings settings, int handle)
    {
        public SoundClip Clip { get; } = clip;

        public SoundSettings Settings { get; } = settings;

        public int Handle { get; set; } = handle;

        public double[] BusyUntil { get; } = new double[settings.Voices];

        public double[] StartedAt { get; } = new double[settings.Voices];

        public double LastPlay { get; set; }

        public int SeriesStep { get; set; }

        public int Plays { get; set; }

        // The first quiet voice, else the one started earliest.
        public int FreeVoice(double now)
        {
            int oldest = 0;
            for (int v = 0; v < BusyUntil.Length; v++)
            {
                if (BusyUntil[v] <= now)
                {
                    return v;
                }

                if (StartedAt[v] < StartedAt[oldest])
                {
                    oldest = v;
                }
            }

            return oldest;
        }
    }
}
