using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>
/// Paints, ahead of need, the artwork the team sheet opens with, so the sheet opens without
/// waiting for it; the host then uploads it and lets the memory copies go before Play is pressed.
/// The rest is painted when needed: the kits when their pages show, the other pitch layers for
/// their thumbnails. Each texture paints once whoever reads it first, so a warm-up racing the
/// scene thread costs nothing twice.
/// </summary>
public static class ArtWarmUp
{
    /// <summary>What the sheet draws first.</summary>
    public static IReadOnlyList<Texture> Textures { get; } =
    [
        ShirtArt.GoalkeeperKit, ShirtArt.PlainShirt, PitchArt.StadiumBackground, .. PitchArt.StandLights, PitchArt.StadiumPitches[0],
        PitchArt.MowingPatterns[0], PitchArt.LineStyles[0],
    ];

    public static void DrawAll()
    {
        foreach (var texture in Textures) _ = texture.Pixels;
    }
}
