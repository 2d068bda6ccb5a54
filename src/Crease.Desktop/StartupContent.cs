using Crease.Engine;
using Crease.Engine.Content;
using Crease.Engine.Diagnostics;
using Crease.Engine.Graphics;

namespace Crease.Desktop;

/// <summary>
/// The numbered series an installed game cannot play without, checked before the scene is built: with no cloth
/// pool the game has nothing to iron past the authored levels, and with no iron nothing to iron with, so either
/// stops start-up naming the first file looked for. Skin pictures only decorate the skin menu: missing ones are
/// one warning.
/// </summary>
internal static class StartupContent
{
    public static void Check(Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Require(resources, "Maps/Map");
        int irons = Require(resources, "Irons/Iron");
        int pictures = SeriesLength<Sprite>(resources, "IronSprites/Iron");
        if (pictures < irons)
        {
            Log.Warning("[IronSprites/Iron] : " + pictures + " pictures for " + irons + " irons; the skins from "
                + resources.FilePath<Sprite>("IronSprites/Iron" + pictures) + " on have none");
        }
    }

    private static int Require(Resources resources, string path)
    {
        int count = SeriesLength<SceneTemplate>(resources, path);
        if (count == 0)
        {
            throw new ContentException(resources.FilePath<SceneTemplate>(path + "0"), "the file is missing, so the numbered series \"" + path + "\" is empty");
        }

        return count;
    }

    private static int SeriesLength<T>(Resources resources, string path)
        where T : class
    {
        int n = 0;
        while (resources.Exists<T>(path + n))
        {
            n++;
        }

        return n;
    }
}
