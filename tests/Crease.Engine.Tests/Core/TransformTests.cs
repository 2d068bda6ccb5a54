/*
 * Checks the rotation conventions and the parent and child arithmetic of Transform, using small
 * poses whose results can be worked out by hand. Expected vectors go through Near, because
 * rotations leave rounding errors that an exact comparison would reject. The last test ties the
 * hierarchy to component state through a Recorder's Journal.
 */
using System.Numerics;

namespace Crease.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Angles are in degrees and forward at rest is +Z. A yaw of 90 turns it to +X, and a negative
    /// pitch tilts it up towards +Y.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    public void EulerAnglesTurnForwardTheWayTheSceneExpects(float x, float y, float z, float fx, float fy, float fz)
    {
        Scene scene = new();
        Transform t = scene.CreateObject("a").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// The first check compares the rotations, the second the angles themselves. The second also
    /// fixes the range: 350 must come back as 350, not as the equal rotation -10.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(45f, 0f, 270f)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        Vector3 back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), Rotations.Euler(back)) < 0.01f);
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void WorldPoseFollowsParentsAndReparentingKeepsOrResetsIt()
    {
        Scene scene = new();
        Transform parent = scene.CreateObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform child = scene.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then translation: (0,0,1) doubles to (0,0,2), a yaw of 90 turns it
        // to (2,0,0), and adding (1,2,3) gives (3,2,3).
        Near(new Vector3(3, 2, 3), child.Position);
        // One world unit forward is only half a local unit, because the child inherits the
        // parent's scale of 2.
        Near(new Vector3(0, 0, 0.5f), child.InverseTransformPoint(child.Position + child.Forward), 1e-3f);
        Near(new Vector3(0.5f, 0, 0), parent.InverseTransformPoint(new Vector3(1, 2, 2)));

        Transform other = scene.CreateObject("o").Transform;
        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(3, 2, 3), child.Position);
        // The new parent has no scale, so the child takes over the factor 2 itself to keep its
        // world size.
        Near(new Vector3(2, 2, 2), child.LocalScale);
        // Now the local values are kept and the world pose moves: local (3,2,3) under the scaled
        // and turned parent lands at (7,6,-3).
        child.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(3, 2, 3), child.LocalPosition);
        Near(parent.TransformPoint(new Vector3(3, 2, 3)), child.Position);
        Assert.Equal(1, parent.ChildCount);
        Assert.Equal(0, other.ChildCount);
        // The child is under the parent again, so this call would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    /// <summary>
    /// Looking from (0,1,-1) at the origin tilts the view down by 45 degrees. Up keeps a positive Y
    /// and Right stays +X, so the turn adds no roll.
    /// </summary>
    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        Scene scene = new();
        Transform t = scene.CreateObject("a").Transform;
        t.Position = new Vector3(0, 1, -1);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        Assert.True(t.Up.Y > 0f);
        Near(Vector3.UnitX, t.Right);
    }

    /// <summary>
    /// The object's own flag is not touched; it becomes inactive through its new parent, and
    /// OnDisable must be the last event its component sees. It also has to leave the scene's root
    /// list.
    /// </summary>
    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesItsComponents()
    {
        Scene scene = new();
        SceneObject hidden = scene.CreateObject("hidden", active: false);
        SceneObject obj = scene.CreateObject("a");
        Recorder r = obj.AddComponent(new Recorder());
        obj.Transform.SetParent(hidden.Transform);
        Assert.False(obj.ActiveInHierarchy);
        Assert.Equal("r.OnDisable", r.Journal[^1]);
        Assert.Same(hidden.Transform, obj.Transform.Parent);
        Assert.DoesNotContain(obj, scene.Roots);
    }
}
