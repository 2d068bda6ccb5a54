namespace Quazel.GameUtils;

/// <summary>The device's web browser, registered as a scene service by the platform; without one no page opens.</summary>
public interface IBrowser
{
    /// <summary>
    /// Opens <paramref name="url"/> in the browser when it is a web address (see <see cref="WebAddress"/>) and
    /// answers whether it was handed over. Any other address is logged and never opened.
    /// </summary>
    bool OpenURL(string url);
}
