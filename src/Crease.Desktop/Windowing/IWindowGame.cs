using Crease.Desktop.Interface;
using Crease.Engine;

namespace Crease.Desktop.Windowing;

/// <summary>What the window runs: a scene, and a step that advances it one frame on the real clock.</summary>
internal interface IWindowGame
{
    Scene Scene { get; }

    /// <summary>The object that casts the soft shadow on the table (the iron), or null for none.</summary>
    Transform? ShadowCaster { get; }

    /// <summary>The pictures of the first frame with their smaller sizes made ahead, or null; the runner takes them over.</summary>
    MipChains? Textures => null;

    /// <summary>True when the game has nothing more to run (a replay played to its end): the window then closes.</summary>
    bool IsOver => false;

    /// <summary>Runs one frame of the scene (the clock reads real elapsed time, capped by the engine).</summary>
    void Step();
}
