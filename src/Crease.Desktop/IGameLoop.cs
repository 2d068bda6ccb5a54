using Quazel;

namespace Crease.Desktop;

/// <summary>
/// Runs the game's frames on one kind of platform: headless at a fixed step, or (with the window) from the
/// real clock while drawing. Returns the process exit code.
/// </summary>
internal interface IGameLoop
{
    int Run(GameServices services, Options options, FrameStats stats);
}
