using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>
/// The shirts of the sheet, each painted the first time its pixels are read.
/// Every shirt is <see cref="Size"/> x <see cref="Size"/> pixels on a transparent background,
/// front view, with the number left to the scene (print it over <see cref="NumberArea"/>).
/// </summary>
public static class ShirtArt
{
    // A page of kit buttons shows a dozen shirts at a fifth of their size, and the sheet's cards
    // a half or less: the host holds each reduced to what it is drawn at (a sixteenth of the
    // memory on a button), and whole again for a picture that shows it large.
    public const int Size = ShirtShape.Size;
    public const int OutfieldKitCount = 41;
    public const int TeamKitCount = 48;

    private static readonly Texture[] Outfield = Painted.List(OutfieldKitCount, Size, Size,
        n => ShirtPainter.Draw(KitCatalogue.Outfield[n].Style, ShirtShape.For(SleeveCut.Short), $"kit {n}"), n => $"kit {n}", reducible: true);

    private static readonly Texture[] Team = Painted.List(TeamKitCount, Size, Size,
        k => ShirtPainter.Draw(KitCatalogue.Team[k], ShirtShape.For(SleeveCut.Short), $"team kit {k + 1}"), k => $"team kit {k + 1}", reducible: true);

    private static readonly Texture Goalkeeper = Painted.One(Size, Size,
        () => ShirtPainter.Draw(KitCatalogue.Goalkeeper, ShirtShape.For(SleeveCut.Long), "goalkeeper kit"), "goalkeeper kit", reducible: true);

    private static readonly Texture Plain = Painted.One(Size, Size,
        () => ShirtPainter.Draw(KitCatalogue.PlainShirt, ShirtShape.For(SleeveCut.Short), "plain shirt"), "plain shirt", reducible: true);

    /// <summary>The flat, evenly lit patch of the chest where the number goes, in texture pixels.</summary>
    public static PixelRect NumberArea => ShirtShape.NumberArea;

    /// <summary>The outfield kits; entry N is kit N (0 to 40), the one the kit buttons number N.</summary>
    public static IReadOnlyList<Texture> OutfieldKits => Outfield;

    /// <summary>The team kits; entry K - 1 is team kit K (1 to 48).</summary>
    public static IReadOnlyList<Texture> TeamKits => Team;

    /// <summary>The goalkeeper's long-sleeved shirt, drawn in light greys for the goalkeeper tints to colour.</summary>
    public static Texture GoalkeeperKit => Goalkeeper;

    /// <summary>A plain white shirt for the design tints to colour.</summary>
    public static Texture PlainShirt => Plain;

    /// <summary>How each outfield kit is drawn and what colour its numbers are; entry N is kit N.</summary>
    public static IReadOnlyList<OutfieldKit> OutfieldStyles => KitCatalogue.Outfield;

    /// <summary>How each team kit is drawn; entry K - 1 is team kit K.</summary>
    public static IReadOnlyList<KitStyle> TeamStyles => KitCatalogue.Team;

    /// <summary>Whether outfield kit N (0 to 40) carries black numbers; the others carry white.</summary>
    public static bool HasBlackNumbers(int kit) => KitCatalogue.Outfield[kit].Numbers == NumberInk.Black;

    /// <summary>
    /// Draws a set of short-sleeved shirts side by side; each is drawn on its own, so the pixels
    /// are the same as drawing them one by one.
    /// </summary>
    internal static Texture[] DrawAll(IReadOnlyList<KitStyle> styles, ShirtShape shape, Func<int, string> name)
    {
        var shirts = new Texture[styles.Count];
        Parallel.For(0, styles.Count, k => shirts[k] = ShirtPainter.Draw(styles[k], shape, name(k)));
        return shirts;
    }

    /// <summary>Draws a shirt afresh, uncached.</summary>
    public static Texture Draw(KitStyle style, SleeveCut cut = SleeveCut.Short, string name = "shirt") =>
        ShirtPainter.Draw(style, ShirtShape.For(cut), name);
}
