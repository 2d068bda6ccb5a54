using Crease.Engine;

namespace Quazel;

/// <summary>The big gift between levels, on every level number divisible by 3.</summary>
public class UIBigGift : Component
{
    public Game game = null!;

    public void Display() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);
}
