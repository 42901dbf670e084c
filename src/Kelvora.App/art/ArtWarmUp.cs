using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>
/// Paints, ahead of need, the artwork the team sheet opens with, so the sheet opens without
/// waiting for it. The rest is painted when needed: the kits when their pages show, the other
/// pitch layers for their thumbnails (which let them go again). Each texture paints once
/// whoever reads it first, so a warm-up racing the scene thread costs nothing twice.
/// </summary>
public static class ArtWarmUp
{
    public static void DrawAll()
    {
        Paint(ShirtArt.GoalkeeperKit);
        Paint(ShirtArt.PlainShirt);
        Paint(PitchArt.StadiumBackground);
        foreach (var lights in PitchArt.StandLights) Paint(lights);
        Paint(PitchArt.StadiumPitches[0]);
        Paint(PitchArt.MowingPatterns[0]);
        Paint(PitchArt.LineStyles[0]);
        Paint(LogoArt.Crest);
    }

    private static void Paint(Texture texture) => _ = texture.Pixels;
}
