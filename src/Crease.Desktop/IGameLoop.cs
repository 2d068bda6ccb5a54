using Quazel;

namespace Crease.Desktop;

/// <summary>
/// Runs the game's frames on one kind of platform: headless at a fixed step, or (with the window) from the
/// real clock while drawing. Returns the process exit code. The scene is built once
/// <c>contentReady</c> has ended (the content read ahead and checked); a platform may get ready
/// meanwhile. A <see cref="Crease.Engine.Content.ContentException"/> of the content or the build comes out of Run.
/// A cancelled <c>quit</c> (a quitting signal) ends the run at the next frame, as closing the window does.
/// </summary>
internal interface IGameLoop : IDisposable
{
    /// <summary>Called first, before the services are made: a window opens here and shows that the game is loading.</summary>
    void Open(Options options, FrameStats stats);

    /// <summary>Runs the game; a <paramref name="session"/> records its frames or plays recorded ones (a replay ends with its recording).</summary>
    int Run(GameServices services, Options options, FrameStats stats, Task contentReady, CancellationToken quit, Replay.ReplaySession? session = null);
}
