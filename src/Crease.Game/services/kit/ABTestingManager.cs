using Crease.Engine;
using Crease.Engine.Diagnostics;
using Crease.Engine.Mathematics;
using Crease.Engine.Storage;

namespace Quazel.GameUtils;

/// <summary>
/// Puts the player into at most one A/B sample of the configuration and keeps it on the device. The sample is
/// drawn at the first launch on the iOS player and in the macOS editor only; a development build (or the
/// editor) can force one, or none. The assignment is settled once per run, when the manager starts or at the
/// first question before that (the game controller builds its first level in the same start step).
/// </summary>
public class ABTestingManager : Component
{
    public const string PLAYER_SAMPLE = "QZ_PLAYER_SAMPLE";

    /// <summary>
    /// The longest stored sample taken as one. Sample names are short words; a longer value is a damaged store, and
    /// it would otherwise travel in the query of every request.
    /// </summary>
    public const int MAX_SAMPLE_LENGTH = 256;

    // The forced name that means "no override" unless a sample is really called so.
    private const string NO_SAMPLE_NAME = "none";

    public QZManager qzManager = null!;
    public QZConfig qzConfig = null!;

    private bool _settled;
    private bool _oversizeReported;

    private IKeyValueStore Store => Scene.RequireService<IKeyValueStore>();

    /// <summary>The stored sample, or null when the player is in none.</summary>
    public string? GetPlayerSample()
    {
        Settle();
        return ReadSample();
    }

    public bool PlayerIsInASample()
    {
        Settle();
        return ReadSample() is not null;
    }

    /// <summary>Stores <paramref name="sample"/>; null removes the stored one.</summary>
    public void SetPlayerSample(string? sample)
    {
        if (sample is null)
        {
            if (Store.HasKey(PLAYER_SAMPLE))
            {
                Store.DeleteKey(PLAYER_SAMPLE);
            }

            return;
        }

        Store.SetString(PLAYER_SAMPLE, sample);
    }

    /// <summary>Draws a sample: each takes a share <see cref="QZConfig.UsersPercentPerSample"/> of the players, in order; the rest get null.</summary>
    public string? GenerateNewRandomSample()
    {
        RandomSource random = Scene.RequireService<RandomSource>();
        return SampleAt(random.Value, qzConfig.ABSample, qzConfig.UsersPercentPerSample);
    }

    public static bool ABSamplesContain(string[] abSamples, string test)
    {
        ArgumentNullException.ThrowIfNull(abSamples);
        foreach (string sample in abSamples)
        {
            if (string.Equals(sample, test, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    // The sample for a draw r in [0, 1]: the first k with r below share × (k + 1), in single precision.
    internal static string? SampleAt(float r, string[] samples, float share)
    {
        for (int k = 0; k < samples.Length; k++)
        {
            float bound = share * (k + 1);
            if (r < bound)
            {
                return samples[k];
            }
        }

        return null;
    }

    protected override void Start() => Settle();

    private void Settle()
    {
        if (_settled)
        {
            return;
        }

        _settled = true;
        IDevice? device = Scene.GetService<IDevice>();
        RuntimePlatform platform = device?.Platform ?? RuntimePlatform.Android;
        bool editor = platform == RuntimePlatform.OSXEditor;
        bool development = device?.IsDevelopmentBuild ?? false;

        if ((development || editor) && DebugForcedSample())
        {
            SetPlayerSample(qzConfig.ForceNoSample ? null : qzConfig.DebugForcedSample);
        }
        else if (qzManager.IsFirstTimeAppLaunched() && (platform == RuntimePlatform.IPhonePlayer || editor))
        {
            SetPlayerSample(GenerateNewRandomSample());
        }

        Log.Info("AB Test Status: AB Sample : " + ReadSample());
    }

    // An oversized stored value counts as no sample; it stays in the store untouched (nothing is lost), and the
    // warning names its length once a run.
    private string? ReadSample()
    {
        if (!Store.HasKey(PLAYER_SAMPLE))
        {
            return null;
        }

        string sample = Store.GetString(PLAYER_SAMPLE, "");
        if (sample.Length <= MAX_SAMPLE_LENGTH)
        {
            return sample;
        }

        if (!_oversizeReported)
        {
            _oversizeReported = true;
            Log.Warning("AB Test Status: the stored sample is " + sample.Length + " characters long (at most " + MAX_SAMPLE_LENGTH + "): the player is in no sample");
        }

        return null;
    }

    private bool DebugForcedSample()
    {
        if (qzConfig.ForceNoSample)
        {
            return true;
        }

        string forced = qzConfig.DebugForcedSample;
        if (forced.Length == 0)
        {
            return false;
        }

        if (forced == NO_SAMPLE_NAME && !ABSamplesContain(qzConfig.ABSample, NO_SAMPLE_NAME))
        {
            return false;
        }

        if (ABSamplesContain(qzConfig.ABSample, forced))
        {
            return true;
        }

        Log.Warning("AB Testing : DebugForcedSample : Invalide, Sample : '" + forced + "' does not exist.");
        return false;
    }
}
