namespace Crease.Engine;

/// <summary>
/// Builds a fresh object tree on request: from code (a factory) or from a content file. Creating a copy of a
/// template always builds anew; nothing is cloned by reflection.
/// </summary>
public abstract class SceneTemplate
{
    /// <summary>Creates a template with a name for logs and for the root of the copies.</summary>
    protected SceneTemplate(string name)
    {
        Name = name;
    }

    /// <summary>The template's name; copies are named after it.</summary>
    public string Name { get; }

    /// <summary>A template built by <paramref name="build"/>, which creates the tree under the given parent.</summary>
    public static SceneTemplate FromFactory(string name, Func<Scene, Transform?, SceneObject> build) => new FactoryTemplate(name, build);

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (null: the scene root) and returns its root. Called inside
    /// a creation batch, so components wake once the whole tree exists.
    /// </summary>
    protected internal abstract SceneObject Build(Scene scene, Transform? parent);

    private sealed class FactoryTemplate(string name, Func<Scene, Transform?, SceneObject> build) : SceneTemplate(name)
    {
        protected internal override SceneObject Build(Scene scene, Transform? parent) => build(scene, parent);
    }
}
