using Crease.Engine;
using Crease.Engine.Rendering;

namespace Quazel;

/// <summary>Holds the scene camera, whose background colour the game controller sets per level.</summary>
public class Cam : Component
{
    public Game game = null!;
    public Camera cam = null!;
}
