/*
 * Checks ServiceRoute.Parse, which splits a game path into version, kind and action, and returns
 * null for other paths.
 */
namespace Crease.DevService.Tests;

public sealed class ServiceRouteTests
{
    /// <summary>
    /// Only the first slash after the kind separates, so "/v12/analytics/a/b" has the action "a/b".
    /// A missing version or action is an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("/v2/analytics/session-start", "2", "analytics", "session-start")]
    [InlineData("/v/2/ads/request", "2", "ads", "request")]
    [InlineData("/v/ads/click", "", "ads", "click")]
    [InlineData("/v/media/promo.mp4", "", "media", "promo.mp4")]
    [InlineData("/v12/analytics/a/b", "12", "analytics", "a/b")]
    [InlineData("/v2/ads/", "2", "ads", "")]
    public void Game_paths_give_their_version_kind_and_action(string path, string version, string kind, string action)
    {
        Assert.Equal(new ServiceRoute(version, kind, action), ServiceRoute.Parse(path));
    }

    /// <summary>
    /// "/v2x/ads/request" fails on its version, "/v2/other/x" on its kind, and "/v2" has no kind.
    /// </summary>
    [Theory]
    [InlineData("/")]
    [InlineData("/recorded")]
    [InlineData("/video/x")]
    [InlineData("/v2x/ads/request")]
    [InlineData("/v2/other/x")]
    [InlineData("/v2")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_paths_are_not_game_routes(string? path)
    {
        Assert.Null(ServiceRoute.Parse(path));
    }
}
