using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>
/// The pitch in layers, each painted the first time its pixels are read.
/// From the bottom up: the stadium background (the full canvas) with the stands' lights over it,
/// the stadium pitch (grey turf the
/// colour scheme tints), a mowing pattern (light and dark bands over that turf) and a line style.
/// The last three all cover <see cref="PitchGeometry.OnCanvas"/>: stretch each over that rectangle.
/// The line styles are drawn at exactly that size; the soft layers at half of it. The stands and
/// the grey pitches keep a byte a pixel, as do the lines (one for each of their inks).
/// </summary>
public static class PitchArt
{
    public const int MowingPatternCount = 9, LineStyleCount = 6, StadiumPitchCount = 3;

    private static readonly Texture[] Mowing = Painted.List(MowingPatternCount, MowingPainter.Width, MowingPainter.Height,
        k => MowingPainter.Draw((MowingPattern)k), k => $"mowing {(MowingPattern)k}");
    private static readonly Texture[] Lines = Painted.List(LineStyleCount, PitchGeometry.Width, PitchGeometry.Height,
        k => LinePainter.Draw((LineStyle)k), k => $"lines {(LineStyle)k}", k => LinePainter.FormatOf((LineStyle)k));
    private static readonly Texture[] Pitches = Painted.List(StadiumPitchCount, StadiumPainter.PitchWidth, StadiumPainter.PitchHeight,
        k => StadiumPainter.DrawPitch((StadiumPitch)k), k => $"stadium pitch {(StadiumPitch)k}", k => StadiumPainter.FormatOf((StadiumPitch)k));
    private static readonly Texture Stands = Painted.One(StandsPainter.CanvasWidth, StandsPainter.CanvasHeight, StandsPainter.DrawBackground, "stadium background",
        format: TextureFormat.Grey);
    private static readonly Texture[] Lights = Painted.List(2, StandsPainter.CanvasWidth, StandsPainter.EndHeight,
        k => StandsPainter.DrawLights(top: k == 0), k => k == 0 ? "stand lights, top" : "stand lights, bottom");

    /// <summary>The mowing patterns, transparent; entry k is <see cref="MowingPattern"/> k, the pitch design k + 1.</summary>
    public static IReadOnlyList<Texture> MowingPatterns => Mowing;

    /// <summary>The line styles, transparent; entry k is <see cref="LineStyle"/> k, the line design k + 1.</summary>
    public static IReadOnlyList<Texture> LineStyles => Lines;

    /// <summary>The stadium's pitches, opaque and light for the schemes to tint; entry k is <see cref="StadiumPitch"/> k.</summary>
    public static IReadOnlyList<Texture> StadiumPitches => Pitches;

    /// <summary>The stands round the pitch, 1080 x 1920 and opaque, light for the schemes to tint.</summary>
    public static Texture StadiumBackground => Stands;

    /// <summary>
    /// What the stands behind the goals show over the scheme's tint, untinted and see-through
    /// between: the crowd's shirts and the floodlights. Entry 0 lies over the top
    /// <see cref="StandsPainter.EndHeight"/> rows of the canvas, entry 1 over the bottom ones.
    /// </summary>
    public static IReadOnlyList<Texture> StandLights => Lights;

    /// <summary>Draws a layer afresh, uncached.</summary>
    public static Texture Draw(MowingPattern pattern) => MowingPainter.Draw(pattern);

    public static Texture Draw(LineStyle style) => LinePainter.Draw(style);

    public static Texture Draw(StadiumPitch look) => StadiumPainter.DrawPitch(look);
}
