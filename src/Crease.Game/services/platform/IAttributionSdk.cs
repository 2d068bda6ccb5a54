namespace Quazel.GameUtils;

/// <summary>The install-attribution SDK: one tracker per API key, the same one each time it is asked.</summary>
public interface IAttributionSdk
{
    IAttributionTracker GetInstance(string apiKey);
}
