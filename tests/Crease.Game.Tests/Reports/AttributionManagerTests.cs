/*
 * Checks when the attribution manager connects to its SDK, and what happens to events sent before,
 * after or without that connection. Most tests read the fake SDK's list of calls, where each entry
 * starts with the key, so one comparison covers content, order and number. Some use a full
 * ReportFixture; others build a bare scene to control when the component wakes or to leave the SDK
 * out.
 */
using Crease.Engine;
using Crease.Engine.Hosting;
using Quazel.GameUtils;

namespace Crease.Game.Tests.Reports;

public sealed class AttributionManagerTests
{
    private const string ApiKey = "Q7ZK4M2XW9RC5TB8NV3HJ6LD1PF0GYSA";

    [Fact]
    public void ItConnectsWhenCreatedAndSendsEventsAtOnceAfterwards()
    {
        using var kit = new ReportFixture(null);
        kit.AttributionManager.SendEvent("level_1");

        Assert.Equal([ApiKey + " connect", ApiKey + " event level_1"], kit.Attribution.Calls);
    }

    [Fact]
    public void EventsSentBeforeTheConnectionAreDeliveredInOrderWhenItIsMade()
    {
        var sdk = new ReportFixture.FakeAttributionSdk();
        var scene = new Scene();
        scene.SetService<IAttributionSdk>(sdk);
        // Created inactive so that the manager does not connect by itself, which leaves time to
        // queue events first.
        SceneObject holder = scene.CreateObject("AttributionManager", active: false);
        AttributionManager attribution = holder.AddComponent<AttributionManager>();
        attribution.qzConfig = new QZConfig();

        attribution.SendEvent("first");
        attribution.SendEvent("second");
        Assert.Empty(sdk.Calls);

        attribution.Connect(4);
        attribution.SendEvent("third");
        // Activation comes after the explicit connection and must not add a second "connect".
        holder.SetActive(true);

        Assert.Equal(
            [ApiKey + " subversion 4", ApiKey + " connect", ApiKey + " event first", ApiKey + " event second", ApiKey + " event third"],
            sdk.Calls);
    }

    [Fact]
    public void TheConnectionIsMadeOncePerSdkWhateverComesBackToTheForeground()
    {
        var sdk = new ReportFixture.FakeAttributionSdk();
        using (var first = new ReportFixture(null, attribution: sdk))
        {
            first.Application.SetPaused(true);
            first.Application.SetPaused(false);
            first.Application.SetFocus(false);
            first.Application.SetFocus(true);
            // Already connected, so neither a connect nor a "subversion 2" is recorded.
            first.AttributionManager.Connect(2);
        }

        // A scene built again over the same SDK finds it connected; another SDK gets its own connection.
        using var reloaded = new ReportFixture(null, attribution: sdk);
        using var other = new ReportFixture(null);

        Assert.Equal([ApiKey + " connect"], sdk.Calls);
        Assert.Equal([ApiKey + " connect"], other.Attribution.Calls);
    }

    [Theory]
    [InlineData(true, "opt-in")]
    [InlineData(false, "opt-out")]
    public void ConsentOptsInOrOut(bool consent, string call)
    {
        using var kit = new ReportFixture(null);
        kit.AttributionManager.SetConsent(consent);

        // Connecting was recorded first, so the consent call is the last entry.
        Assert.Equal(ApiKey + " " + call, kit.Attribution.Calls[^1]);
    }

    [Fact]
    public void WithoutAnSdkNothingHappens()
    {
        var scene = new Scene();
        AttributionManager attribution = scene.CreateObject("AttributionManager").AddComponent<AttributionManager>();
        attribution.qzConfig = new QZConfig();

        // No SDK service is registered in this scene; the test passes if none of these calls
        // throws.
        attribution.SendEvent("lost");
        attribution.Connect(1);
        attribution.SetConsent(true);
        ApplicationEvents.Of(scene).SetPaused(false);
    }
}
