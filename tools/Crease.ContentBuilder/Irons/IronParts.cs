using Crease.ContentBuilder.Meshing;
using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Irons;

/// <summary>The parts of one iron while it is being built; decorations add decals to them or add parts of their own.</summary>
internal sealed class IronParts(IronGeometry geometry, ParamSurface body, ParamSurface handle)
{
    private readonly List<(string Name, MeshBuilder Mesh, float Crease)> _parts = [];

    public IronGeometry Geometry { get; } = geometry;

    public IronStyle Style => Geometry.Style;

    public ParamSurface BodySurface { get; } = body;

    public ParamSurface HandleSurface { get; } = handle;

    public IReadOnlyList<(string Name, MeshBuilder Mesh, float Crease)> All => _parts;

    /// <summary>The part of that name, created on first use (a child node of the iron in the file).</summary>
    public MeshBuilder Part(string name, float crease = 45)
    {
        foreach ((string n, MeshBuilder m, _) in _parts)
        {
            if (n == name)
            {
                return m;
            }
        }

        var mesh = new MeshBuilder(name);
        _parts.Add((name, mesh, crease));
        return mesh;
    }

    public MeshBuilder Body => Part("Body");

    public MeshBuilder Handle => Part("Handle");

    /// <summary>A material of this skin, named after the skin so that every file's material names say whose they are.</summary>
    public static MaterialDef Colour(string hex, Finish finish = Finish.Glossy, string name = "Decal") => new(name, hex, finish);
}
