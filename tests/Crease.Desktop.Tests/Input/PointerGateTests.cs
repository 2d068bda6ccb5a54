/*
 * Checks how a gate turns readings of position, held button, inside and focused into a drag, by
 * feeding it one reading at a time and looking at Position, Down and Cancelled. Each test makes
 * its own gate, because what a reading means hangs on those before it: Down needs the button to go
 * from up to held inside the window. After a drag is cut off or a press ignored, the gate waits
 * for a release.
 */
using System.Numerics;
using Crease.Desktop.Input;

namespace Crease.Desktop.Tests.Input;

public class PointerGateTests
{
    private static readonly Vector2 A = new(100f, 200f);
    private static readonly Vector2 B = new(140f, 260f);

    [Fact]
    public void APressDragsAndReleasesAsRead()
    {
        var gate = new PointerGate();
        // The button has to be seen up first; one already held at the first reading is not a
        // press.
        gate.Read(A, false, true, true);
        gate.Read(A, true, true, true);
        Assert.True(gate.Down);
        gate.Read(B, true, true, true);
        Assert.Equal((B, true), (gate.Position, gate.Down));
        gate.Read(B, false, true, true);
        Assert.False(gate.Down);
        Assert.False(gate.Cancelled);
    }

    // Leaving, the drag ends where the pointer went; losing focus, at its last point (the reading may be stale).
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    public void LeavingTheWindowOrLosingFocusEndsTheDragUntilTheButtonIsReleased(bool inside, bool focused, bool endsAtTheReading)
    {
        var gate = new PointerGate();
        gate.Read(A, false, true, true);
        gate.Read(A, true, true, true);
        gate.Read(B, true, inside, focused);
        Assert.True(gate.Cancelled);
        Assert.False(gate.Down);
        Assert.Equal(endsAtTheReading ? B : A, gate.Position);

        // Coming back with the button still held does not resume the drag.
        gate.Read(B, true, true, true);
        Assert.False(gate.Down);
        // Cancelled marks only the reading that cut the drag off, so this next one clears it with
        // the button still held.
        Assert.False(gate.Cancelled);
        gate.Read(B, false, true, true);
        gate.Read(B, true, true, true);
        Assert.True(gate.Down);
    }

    [Fact]
    public void TheFirstReadingSetsThePositionAndAButtonHeldThenIsIgnored()
    {
        var gate = new PointerGate();
        gate.Read(B, true, true, true);
        Assert.Equal(B, gate.Position);
        Assert.False(gate.Down);
        gate.Read(A, true, true, true);
        Assert.False(gate.Down);
        gate.Read(A, false, true, true);
        gate.Read(A, true, true, true);
        Assert.True(gate.Down);
    }

    [Fact]
    public void APressThatStartsOutsideTheWindowIsNotTheGames()
    {
        var gate = new PointerGate();
        gate.Read(A, false, false, true);
        gate.Read(A, true, false, true);
        Assert.False(gate.Down);
        gate.Read(B, true, true, true);
        Assert.False(gate.Down);
    }
}
