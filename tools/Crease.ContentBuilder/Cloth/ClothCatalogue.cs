using Crease.ContentBuilder.Cloth.Designs;

namespace Crease.ContentBuilder.Cloth;

/// <summary>Which garment goes where: the authored levels (small, simple cloths first) and the random pool.</summary>
internal static class ClothCatalogue
{
    /// <summary>Authored/Level1 … Level10, the cloths of levels 1 to 10 (5 and 10 are bonus levels: large cloths for the diamonds).</summary>
    public static IReadOnlyList<Func<ClothDesign>> Authored { get; } =
    [
        FlatDesigns.Napkin,
        TopDesigns.TShirt,
        FlatDesigns.TeaTowel,
        BottomDesigns.Shorts,
        FlatDesigns.Pillowcase,
        BottomDesigns.Dress,
        BottomDesigns.Sock,
        TopDesigns.Shirt,
        BottomDesigns.Skirt,
        FlatDesigns.BathTowel,
    ];

    /// <summary>Maps/Map0 …, the pool drawn from after the authored levels.</summary>
    public static IReadOnlyList<Func<ClothDesign>> Pool { get; } =
    [
        BottomDesigns.Trousers,
        TopDesigns.Hoodie,
        FlatDesigns.Scarf,
        TopDesigns.Bodysuit,
        BottomDesigns.Apron,
        TopDesigns.Sweater,
        FlatDesigns.BeachTowel,
        BottomDesigns.OvenMitt,
        TopDesigns.TankTop,
        FlatDesigns.Bandana,
    ];
}
