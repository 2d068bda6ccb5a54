namespace Crease.Engine.Audio;

/// <summary>
/// How one named sound behaves in <see cref="AudioMixer"/>: how many copies may sound at once, its level in the
/// mix, how soon it may play again, and whether a quick series of plays climbs in pitch.
/// </summary>
public sealed record SoundSettings
{
    /// <summary>The settings of a sound registered without any.</summary>
    public static SoundSettings Default { get; } = new();

    /// <summary>Copies that may sound at once; one more play takes over the copy started earliest.</summary>
    public int Voices { get; init; } = 4;

    /// <summary>The sound's level in the mix, multiplied with each play's volume.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Seconds after a play during which the sound is not played again (asks are dropped); 0 for none.</summary>
    public float MinInterval { get; init; }

    /// <summary>
    /// Seconds within which a play counts as the next of a series; each next one is <see cref="SeriesSemitones"/>
    /// higher, up to <see cref="SeriesSteps"/> steps; a longer pause starts over. 0 for no series.
    /// </summary>
    public float SeriesWindow { get; init; }

    /// <summary>Semitones gained by each next play of a series.</summary>
    public float SeriesSemitones { get; init; }

    /// <summary>Steps a series climbs at most, after which it stays at the top.</summary>
    public int SeriesSteps { get; init; }
}
