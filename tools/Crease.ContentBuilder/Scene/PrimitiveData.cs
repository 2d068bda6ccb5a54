namespace Crease.ContentBuilder.Scene;

/// <summary>One sub-mesh: a triangle list over its mesh's vertices, drawn with one material.</summary>
internal sealed record PrimitiveData(MaterialDef Material, int[] Indices);
