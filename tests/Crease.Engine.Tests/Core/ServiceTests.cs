/*
 * Checks that a scene hands back the very service instance registered under a type, and reports a
 * missing one by name.
 */
namespace Crease.Engine.Tests.Core;

public sealed class ServiceTests
{
    private sealed class Clockwork;

    [Fact]
    public void ARequiredServiceIsTheRegisteredOne()
    {
        var scene = new Scene();
        var service = new Clockwork();
        scene.SetService(service);

        Assert.Same(service, scene.RequireService<Clockwork>());
    }

    [Fact]
    public void AMissingRequiredServiceThrowsNamingItsType()
    {
        var scene = new Scene();

        InvalidOperationException e = Assert.Throws<InvalidOperationException>(scene.RequireService<Clockwork>);
        Assert.Equal("No Clockwork is registered in the scene.", e.Message);
        // For the same missing type GetService answers null where RequireService throws.
        Assert.Null(scene.GetService<Clockwork>());
    }
}
