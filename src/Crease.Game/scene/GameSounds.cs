using Crease.Engine;
using Crease.Engine.Audio;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Quazel.GameUtils;

namespace Quazel;

/// <summary>
/// Registers the game's sounds ("Sounds/Name" in the content) with the scene's mixer, each with its place in
/// the mix: how many may overlap, how loud, how often. A missing file leaves that sound out with one warning;
/// a damaged one stops start-up like any damaged content.
/// </summary>
public static class GameSounds
{
    public const string FOLDER = "Sounds/";

    /// <summary>Seconds the steam takes to swell from silence to full (and to die away).</summary>
    public const float STEAM_FADE = 0.25f;

    private static readonly Dictionary<string, SoundSettings> _settings = new(StringComparer.Ordinal)
    {
        [SoundManager.IRON_LAND] = new() { Voices = 2, Volume = 0.8f, MinInterval = 0.08f },

        // Pressing flattens wrinkles every frame: one crisp brush at most every 0.12 s.
        [SoundManager.FLATTEN] = new() { Voices = 3, Volume = 0.5f, MinInterval = 0.12f },

        // A sweep takes dozens of diamonds in a second: each chime of a quick series a tone higher, up to an octave and more.
        [SoundManager.DIAMOND] = new() { Voices = 6, Volume = 0.8f, MinInterval = 0.04f, SeriesWindow = 0.7f, SeriesSemitones = 2f, SeriesSteps = 8 },
        [SoundManager.DIAMOND_TICK] = new() { Voices = 3, Volume = 0.6f, MinInterval = 0.06f },
        [SoundManager.KEY] = new() { Voices = 1 },
        [SoundManager.CHEST_GIFT] = new() { Voices = 2, Volume = 0.9f },
        [SoundManager.BIG_GIFT] = new() { Voices = 1 },
        [SoundManager.WIN] = new() { Voices = 1 },
        [SoundManager.LOSE] = new() { Voices = 1 },
        [SoundManager.HIT] = new() { Voices = 2 },
        [SoundManager.BOOST] = new() { Voices = 1, Volume = 0.9f },
        [SoundManager.CLICK] = new() { Voices = 3, Volume = 0.7f, MinInterval = 0.03f },
        [SoundManager.POPUP] = new() { Voices = 2, Volume = 0.8f },
        [SoundManager.HAPTIC_LIGHT] = new() { Voices = 4 },
        [SoundManager.HAPTIC_MEDIUM] = new() { Voices = 4 },
        [SoundManager.HAPTIC_HEAVY] = new() { Voices = 4 },
    };

    /// <summary>How the sound <paramref name="name"/> is mixed.</summary>
    public static SoundSettings SettingsOf(string name) => _settings.GetValueOrDefault(name) ?? SoundSettings.Default;

    /// <summary>Loads every sound of <see cref="SoundManager"/> from <paramref name="resources"/> into the mixer of <paramref name="scene"/>.</summary>
    /// <exception cref="ContentException">A sound file is damaged.</exception>
    public static void Register(Scene scene, Resources resources)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(resources);
        AudioMixer mixer = AudioMixer.Of(scene);
        List<string> missing = [];
        foreach (string name in SoundManager.EFFECTS)
        {
            if (resources.Load<SoundClip>(FOLDER + name) is { } clip)
            {
                mixer.Add(name, clip, SettingsOf(name));
            }
            else
            {
                missing.Add(name);
            }
        }

        foreach (string name in SoundManager.LOOPS)
        {
            if (resources.Load<SoundClip>(FOLDER + name) is { } clip)
            {
                mixer.AddLoop(name, clip, STEAM_FADE);
            }
            else
            {
                missing.Add(name);
            }
        }

        if (missing.Count > 0)
        {
            Log.Warning("[SOUND] no " + string.Join(", ", missing) + " in " + resources.FilePath<SoundClip>(FOLDER + missing[0])[..^(missing[0].Length + 4)] + ": those are not heard");
        }
    }
}
