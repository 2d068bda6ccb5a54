/*
 * Describes one iron as data that is fixed once its initialiser has run, leaving the building to
 * whoever reads it. A skin must supply its name and four main materials; the rest falls back to
 * the defaults below.
 */
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Irons;

/// <summary>One skin: colours, proportions, the details it carries and its decorations.</summary>
internal sealed class IronStyle
{
    public required string Name { get; init; }

    public required MaterialDef Sole { get; init; }

    public required MaterialDef Body { get; init; }

    public required MaterialDef Handle { get; init; }

    public required MaterialDef Accent { get; init; }

    /// <summary>
    /// Null means that the skin names no grip material of its own; a reader must handle that, as
    /// with Band and Window.
    /// </summary>
    public MaterialDef? Grip { get; init; }

    public MaterialDef? Band { get; init; }

    public MaterialDef? Window { get; init; }

    public MaterialDef Cord { get; init; } = new("Cord", "#5B6270", Finish.Satin);

    public HandleShape HandleShape { get; init; } = HandleShape.Closed;

    public float BackHeight { get; init; } = 0.050f;

    public float FrontHeight { get; init; } = 0.020f;

    public float TipStart { get; init; } = 0.40f;

    public float TipPower { get; init; } = 1.8f;

    public float Roundness { get; init; } = 2.6f;

    public bool Dial { get; init; } = true;

    public bool Buttons { get; init; } = true;

    public bool CordStub { get; init; } = true;

    /// <summary>Low-poly body with hard facets (the crystal skin).</summary>
    public bool Faceted { get; init; }

    /// <summary>
    /// Receives the iron's parts and adds to their meshes; null for undecorated skins, so check
    /// before invoking.
    /// </summary>
    public Action<IronParts>? Decorate { get; init; }
}
