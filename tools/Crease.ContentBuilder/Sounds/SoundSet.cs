namespace Crease.ContentBuilder.Sounds;

/// <summary>
/// The game's sounds ("Sounds/Name"), made here from code: short mono clips at 22.05 kHz in one palette, soft
/// mallets and small bells in C major, filtered noise for the iron's hiss and steam, the same gentle rise and
/// fade on every edge, peaks at most 0.7 of full scale. The haptic stand-ins stay as they were made before.
/// </summary>
internal static class SoundSet
{
    public const int Rate = 22_050;

    // Semitones from A4 of the notes the melodies use.
    private const float C4 = -9, E4 = -5, G4 = -2, A4 = 0, C5 = 3, E5 = 7, G5 = 10, A5 = 12, C6 = 15, E6 = 19, G6 = 22;

    /// <summary>Every sound as (name, is a loop, sample rate, samples in [-1, 1]).</summary>
    public static IReadOnlyList<(string Name, bool Loop, int Rate, float[] Samples)> All()
    {
        var s = new Synth(Rate);
        var list = new List<(string, bool, int, float[])>
        {
            ("IronLand", false, Rate, IronLand(s)),
            ("Steam", true, Rate, Steam(s)),
            ("Flatten", false, Rate, Flatten(s)),
            ("Diamond", false, Rate, Diamond(s)),
            ("DiamondTick", false, Rate, DiamondTick(s)),
            ("Key", false, Rate, Key(s)),
            ("ChestGift", false, Rate, ChestGift(s)),
            ("BigGift", false, Rate, BigGift(s)),
            ("Win", false, Rate, Win(s)),
            ("Lose", false, Rate, Lose(s)),
            ("Hit", false, Rate, Hit(s)),
            ("Boost", false, Rate, Boost(s)),
            ("Click", false, Rate, Click(s)),
            ("Popup", false, Rate, Popup(s)),
        };
        foreach (HapticTone tone in HapticTone.All)
        {
            list.Add((tone.Name, false, HapticTone.SampleRate, tone.Generate()));
        }

        return list;
    }

    // The iron meeting the cloth: a soft breath of steam over a faint low touch.
    private static float[] IronLand(Synth s)
    {
        float[] hiss = Synth.Noise((int)(0.42f * Rate), 11);
        s.HighPass(hiss, 1_400f);
        s.LowPass(hiss, 5_200f);
        s.Envelope(hiss, 0.025f, 7f);
        float[] sound = s.Silence(0.42f);
        s.Mix(sound, hiss, 0f, 1f);
        s.Glide(sound, 0f, 150f, 90f, 0.12f, 0.35f, 25f);
        return s.Finish(sound, 0.45f, 0.003f, 0.08f);
    }

    // Steam while ironing: a soft, breathy noise, darker than the landing's hiss, with a slow swell that repeats with the loop.
    private static float[] Steam(Synth s)
    {
        const float seconds = 2.2f, overlap = 0.2f;
        float[] noise = Synth.Noise((int)(seconds * Rate), 23);
        s.HighPass(noise, 500f);
        s.LowPass(noise, 2_400f, 3);
        int loopLength = (int)((seconds - overlap) * Rate);
        for (int i = 0; i < noise.Length; i++)
        {
            float phase = 2f * MathF.PI * i / loopLength;
            noise[i] *= 0.8f + (0.2f * MathF.Sin(phase * 2f));
        }

        return Synth.Level(s.Seamless(noise, overlap), 0.4f);
    }

    // A wrinkle pressed flat: a faint, crisp brush of cloth.
    private static float[] Flatten(Synth s)
    {
        float[] crisp = Synth.Noise((int)(0.07f * Rate), 37);
        s.HighPass(crisp, 3_000f);
        s.LowPass(crisp, 8_000f, 1);
        s.Envelope(crisp, 0.004f, 60f);
        return s.Finish(crisp, 0.3f, 0.002f, 0.02f);
    }

    // A diamond taken: a bright little bell and its fifth, round rather than piercing.
    private static float[] Diamond(Synth s)
    {
        float[] sound = s.Silence(0.5f);
        s.Bell(sound, 0f, Synth.Note(E6), 0.5f, 0.8f, 7f);
        s.Bell(sound, 0.035f, Synth.Note(E6 + 7), 0.45f, 0.35f, 9f);
        return s.Finish(sound, 0.6f);
    }

    // Diamonds counted into the total: a tiny tick of the same bell, very short.
    private static float[] DiamondTick(Synth s)
    {
        float[] sound = s.Silence(0.06f);
        s.Bell(sound, 0f, Synth.Note(G6), 0.06f, 1f, 45f);
        return s.Finish(sound, 0.35f, 0.001f, 0.015f);
    }

    // A key taken: two mallet notes up a fourth with a bell's shimmer over the second.
    private static float[] Key(Synth s)
    {
        float[] sound = s.Silence(0.6f);
        s.Mallet(sound, 0f, Synth.Note(G5), 0.3f, 0.7f);
        s.Mallet(sound, 0.09f, Synth.Note(C6), 0.5f, 0.8f);
        s.Bell(sound, 0.09f, Synth.Note(C6 + 12), 0.4f, 0.2f, 9f);
        return s.Finish(sound, 0.6f);
    }

    // The key chest gives a gift: a quick rising arpeggio that ends in a small bell.
    private static float[] ChestGift(Synth s)
    {
        float[] sound = s.Silence(0.8f);
        float[] notes = [C5, E5, G5, C6];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Mallet(sound, i * 0.065f, Synth.Note(notes[i]), 0.5f, 0.6f);
        }

        s.Bell(sound, 0.26f, Synth.Note(E6), 0.5f, 0.35f, 6f);
        return s.Finish(sound, 0.62f);
    }

    // The big gift opens: a soft swell of air, then a bright arpeggio and a held chord.
    private static float[] BigGift(Synth s)
    {
        float[] sound = s.Silence(1.3f);
        float[] air = Synth.Noise((int)(0.4f * Rate), 41);
        s.HighPass(air, 900f);
        s.LowPass(air, 3_500f);
        for (int i = 0; i < air.Length; i++)
        {
            float t = i / (float)air.Length;
            air[i] *= t * t * (1f - t) * 4f;
        }

        s.Mix(sound, air, 0f, 0.6f);
        float[] notes = [C5, E5, G5, C6, E6];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Mallet(sound, 0.3f + (i * 0.06f), Synth.Note(notes[i]), 0.8f, 0.5f, 4f);
        }

        s.Bell(sound, 0.56f, Synth.Note(G6), 0.7f, 0.3f, 4f);
        return s.Finish(sound, 0.65f, 0.003f, 0.1f);
    }

    // The win: a short, happy jingle that lands on a chord.
    private static float[] Win(Synth s)
    {
        float[] sound = s.Silence(1.3f);
        (float Note, float At)[] melody = [(C5, 0f), (E5, 0.11f), (G5, 0.22f), (E5, 0.33f), (G5, 0.44f)];
        foreach ((float note, float at) in melody)
        {
            s.Mallet(sound, at, Synth.Note(note), 0.35f, 0.6f, 8f);
        }

        foreach (float note in new[] { C5, E5, G5, C6 })
        {
            s.Mallet(sound, 0.58f, Synth.Note(note), 0.72f, 0.35f, 3.5f);
        }

        s.Bell(sound, 0.58f, Synth.Note(E6), 0.7f, 0.25f, 4f);
        return s.Finish(sound, 0.65f, 0.002f, 0.1f);
    }

    // The loss: a short falling phrase, gentle rather than mocking, the last note sagging a little.
    private static float[] Lose(Synth s)
    {
        float[] sound = s.Silence(1.2f);
        s.Mallet(sound, 0f, Synth.Note(G4 + 12), 0.3f, 0.55f, 6f);
        s.Mallet(sound, 0.16f, Synth.Note(E4 + 12), 0.3f, 0.55f, 6f);
        s.Mallet(sound, 0.32f, Synth.Note(C4 + 12), 0.35f, 0.55f, 6f);
        s.Glide(sound, 0.5f, Synth.Note(A4), Synth.Note(A4 - 2), 0.7f, 0.5f, 3.5f, 0.01f);
        return s.Finish(sound, 0.55f, 0.002f, 0.12f);
    }

    // An obstacle's hit: a soft, rubbery bonk.
    private static float[] Hit(Synth s)
    {
        float[] sound = s.Silence(0.28f);
        s.Glide(sound, 0f, 320f, 120f, 0.28f, 1f, 11f, 0.002f);
        float[] thud = Synth.Noise((int)(0.05f * Rate), 53);
        s.LowPass(thud, 900f);
        s.Envelope(thud, 0.002f, 70f);
        s.Mix(sound, thud, 0f, 2.5f);
        return s.Finish(sound, 0.65f, 0.002f, 0.05f);
    }

    // The boost: a rising whoosh under a climbing sparkle.
    private static float[] Boost(Synth s)
    {
        float[] sound = s.Silence(0.8f);
        float[] air = Synth.Noise((int)(0.8f * Rate), 67);
        s.HighPass(air, 1_200f);
        s.LowPass(air, 5_000f);
        for (int i = 0; i < air.Length; i++)
        {
            float t = i / (float)air.Length;
            air[i] *= MathF.Sin(MathF.PI * t) * t;
        }

        s.Mix(sound, air, 0f, 0.7f);
        s.Glide(sound, 0.05f, 300f, 1_200f, 0.6f, 0.5f, 1.5f, 0.08f);
        float[] notes = [G5, C6, E6, G6];
        for (int i = 0; i < notes.Length; i++)
        {
            s.Bell(sound, 0.3f + (i * 0.07f), Synth.Note(notes[i]), 0.4f, 0.22f, 8f);
        }

        return s.Finish(sound, 0.6f, 0.003f, 0.1f);
    }

    // A button's click: a small, dry wooden tap.
    private static float[] Click(Synth s)
    {
        float[] sound = s.Silence(0.05f);
        s.Glide(sound, 0f, 1_400f, 1_000f, 0.05f, 1f, 90f, 0.0008f);
        return s.Finish(sound, 0.4f, 0.0008f, 0.01f);
    }

    // A popup opening: a soft upward "bloop".
    private static float[] Popup(Synth s)
    {
        float[] sound = s.Silence(0.16f);
        s.Glide(sound, 0f, 420f, 880f, 0.16f, 1f, 14f, 0.006f);
        s.Bell(sound, 0.07f, Synth.Note(A5), 0.09f, 0.2f, 25f);
        return s.Finish(sound, 0.45f, 0.004f, 0.04f);
    }
}
