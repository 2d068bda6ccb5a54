using Crease.ContentBuilder.Scene;

namespace Crease.ContentBuilder.Meshing;

/// <summary>
/// The game's level of detail for a model: the finest <see cref="Detail"/> whose triangles fit the budget. The
/// software renderer pays for every triangle, and an iron or an obstacle covers a few percent of the screen.
/// </summary>
internal static class TriangleBudget
{
    /// <summary>Triangles an iron skin (all its parts) or an obstacle's model may have in the game.</summary>
    public const int Model = 2500;

    // Coarser than this and the handle and the round bodies show their facets.
    private static readonly float[] Scales = [1f, 0.9f, 0.8f, 0.7f, 0.62f, 0.55f, 0.5f, 0.45f, 0.4f, 0.36f, 0.32f, 0.28f, 0.25f];

    /// <summary>The model built at the finest detail within <paramref name="budget"/> triangles, with that detail.</summary>
    public static (SceneNode Node, float Scale) Fit(Func<SceneNode> build, Func<SceneNode, int> triangles, int budget = Model)
    {
        foreach (float scale in Scales)
        {
            SceneNode node = Detail.At(scale, build);
            if (triangles(node) <= budget)
            {
                return (node, scale);
            }
        }

        throw new InvalidOperationException($"No level of detail brings the model within {budget} triangles.");
    }

    /// <summary>Triangles in a node and its descendants.</summary>
    public static int Count(SceneNode node) => node.Flatten().Sum(n => n.Mesh?.TriangleCount ?? 0);
}
