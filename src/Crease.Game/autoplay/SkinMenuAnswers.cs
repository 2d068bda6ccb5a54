using Crease.Engine;
using Crease.Engine.Input;
using Crease.Engine.UI;

namespace Quazel;

/// <summary>
/// How the built-in player answers the unlock popup and the skin menu: the popup with "Go" (or "Later" without
/// <see cref="Autoplay.VisitSkinMenu"/>); in the menu every skin the diamonds pay for is bought, each turned into
/// view with the wheel first, then the menu is left with its back button.
/// </summary>
internal static class SkinMenuAnswers
{
    public static void Add(Autoplay autoplay, GameWorld world)
    {
        Scene scene = world.Scene;
        PointerInput pointer = InputSystem.Install(scene).Pointer;
        autoplay.AddAnswer(() => scene.FindFirst<PopupCharacters>() is { } popup ? (autoplay.VisitSkinMenu ? popup.bGo : popup.bLater) : null);
        autoplay.AddAnswer(() => SkinToBuy(autoplay, world, pointer));
        autoplay.AddAnswer(() => world.MenuCustom.bBack);
    }

    // In the skin menu, the first cell whose "buy" mark is up, turned into view with the wheel; null when none is.
    private static Button? SkinToBuy(Autoplay autoplay, GameWorld world, PointerInput pointer)
    {
        if (!autoplay.VisitSkinMenu || !world.MenuCustom.SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        Transform content = world.Characters.contentScroll.Transform;
        for (int i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i).SceneObject.GetComponent<Character>() is { } cell && cell.iUnlocked.SceneObject.ActiveInHierarchy)
            {
                ScrollIntoView(cell, pointer);
                return cell.button;
            }
        }

        return null;
    }

    private static void ScrollIntoView(Character cell, PointerInput pointer)
    {
        if (cell.SceneObject.GetComponentInParent<ScrollRect>() is not { } scroll || pointer.LatestPressed)
        {
            return;
        }

        Crease.Engine.Graphics.Rect view = scroll.ViewRect.GetScreenRect();
        Crease.Engine.Graphics.Rect rect = ((RectTransform)cell.Transform).GetScreenRect();
        float notches = rect.YMax > view.YMax ? -1f : rect.YMin < view.YMin ? 1f : 0f;
        if (notches != 0f)
        {
            pointer.MoveTo(view.Center);
            pointer.Scroll(notches);
        }
    }
}
