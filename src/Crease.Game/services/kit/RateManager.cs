using Crease.Engine;

namespace Quazel.GameUtils;

/// <summary>
/// The rating prompt's glue: hands the store identifiers to the prompt below it, and asks the scene's shared
/// prompt to show itself after every won level. Whether it really shows is the prompt's own rule.
/// </summary>
public class RateManager : Component
{
    public QZConfig qzConfig = null!;

    private RatePrompt? _rate;

    public void OnGameFinished(bool levelComplete)
    {
        if (levelComplete)
        {
            Scene.GetService<RatePrompt>()?.RequestReview();
        }
    }

    protected override void Start()
    {
        _rate = GetComponentInChildren<RatePrompt>();
        if (_rate is not null)
        {
            _rate.iosAppId = qzConfig.appleId;
            _rate.androidPackageId = qzConfig.androidId;
        }
    }
}
