namespace Crease.ContentBuilder.Meshing;

/// <summary>
/// The level of detail that curved shapes are cut to while a model is built: the step counts the shapes ask
/// for are scaled by it, down to a floor that keeps them shaped. A model is built once at full detail (for its
/// pictures) and once within the game's triangle budget, each on its own thread's setting.
/// </summary>
internal static class Detail
{
    [ThreadStatic]
    private static float t_scale;

    /// <summary>The current scale: 1 is full detail.</summary>
    public static float Scale => t_scale == 0 ? 1 : t_scale;

    /// <summary>A shape's step count at the current detail, never below <paramref name="floor"/> (nor above what was asked).</summary>
    public static int Steps(int steps, int floor = 3) => Math.Max(Math.Min(floor, steps), (int)MathF.Round(steps * Scale));

    /// <summary>
    /// Steps across a decal laid over a curved surface, scaled more gently (by the square root of the detail): a
    /// decal's flat patches must stay shorter than the surface's own, or they dip under it.
    /// </summary>
    public static int DecalSteps(int steps, int floor = 1) => Math.Max(Math.Min(floor, steps), (int)MathF.Round(steps * MathF.Sqrt(Scale)));

    /// <summary>Builds something at detail <paramref name="scale"/> on this thread, then puts the previous detail back.</summary>
    public static T At<T>(float scale, Func<T> build)
    {
        float previous = t_scale;
        t_scale = scale;
        try
        {
            return build();
        }
        finally
        {
            t_scale = previous;
        }
    }
}
