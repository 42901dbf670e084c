using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvora.Engine.Graphics;
using static Kelvora.App.Art.PitchGeometry;

namespace Kelvora.App.Art;

/// <summary>The three pitches of the stadium panel, in the order of its artwork entries.</summary>
public enum StadiumPitch
{
    /// <summary>Bright, even turf in the afternoon sun, the main stand's shadow across the near touchline.</summary>
    Daylight,
    /// <summary>A night match: the turf dark between four bright pools of floodlight.</summary>
    Floodlit,
    /// <summary>Late in the season: dull, patchy turf, worn bare in the goalmouths, the centre circle and the linesmen's runs.</summary>
    Worn,
}

/// <summary>
/// The stadium's own artwork, drawn nearly white in shades of grey: the colour schemes' tints
/// give it its colour (a tint multiplies the artwork), and the shading shows through.
/// </summary>
internal static class StadiumPainter
{
    public const int PitchScale = 2;
    public const int PitchWidth = Width / PitchScale, PitchHeight = Height / PitchScale;
    public const int CanvasWidth = 1080, CanvasHeight = 1920;

    public static Texture DrawPitch(StadiumPitch look)
    {
        if (!Enum.IsDefined(look)) throw new ArgumentOutOfRangeException(nameof(look), look, "no such stadium pitch");
        var pixels = new byte[PitchWidth * PitchHeight * 4];
        Parallel.For(0, PitchHeight, y => DrawPitchRow(look, pixels, y));
        return new Texture(PitchWidth, PitchHeight, pixels, $"stadium pitch {look}");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawPitchRow(StadiumPitch look, byte[] pixels, int y)
    {
        for (int x = 0; x < PitchWidth; x++)
        {
            var m = ToMetres(new Vector2(x + 0.5f, y + 0.5f));
            // Fine grain of the blades and a broader unevenness of the lawn.
            float grain = (Raster.Hash(x, y, 1) - 0.5f) * 0.05f + (Raster.ValueNoise(m.X, m.Y, 3f, 2) - 0.5f) * 0.05f;
            // The strip outside the lines gets less sun and less care.
            float outside = MathF.Max(MathF.Max(-m.X, m.X - WidthMetres), MathF.Max(-m.Y, m.Y - LengthMetres));
            float surround = 1f - 0.06f * Raster.Smooth(-0.5f, 1.5f, outside);
            Paint c = look switch
            {
                StadiumPitch.Daylight => Paint.Grey(Sunlight(m) + grain),
                StadiumPitch.Floodlit => Paint.Grey(Floodlight(m) + grain * 0.8f),
                _ => Worn(m, grain),
            };
            (c * surround).Write(pixels, (y * PitchWidth + x) * 4, 1f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector2 ToMetres(Vector2 halfSizePixel) =>
        new((halfSizePixel.X * PitchScale - Left) / PixelsPerMetre, (halfSizePixel.Y * PitchScale - Top) / PixelsPerMetre);

    /// <summary>Full sun, but for the shadow the main stand throws over the strip along the left touchline, its edge soft.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sunlight(Vector2 m)
    {
        // The shadow's edge runs slightly across the pitch, as the afternoon sun stands low.
        float edge = 14f + 0.06f * m.Y;
        return 0.96f - 0.12f * (1f - Raster.Smooth(edge - 2f, edge + 2f, m.X));
    }

    /// <summary>Four masts beyond the corners; bright pools under each, the turf dark where their light fades.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Floodlight(Vector2 m)
    {
        float light = 0.55f;
        foreach (var mast in Masts)
        {
            float d2 = Vector2.DistanceSquared(m, mast) / (34f * 34f);
            light += 0.42f * MathF.Exp(-d2);
        }
        return MathF.Min(light, 1f);
    }

    private static readonly Vector2[] Masts = [new(-8, -8), new(WidthMetres + 8, -8), new(-8, LengthMetres + 8), new(WidthMetres + 8, LengthMetres + 8)];

    /// <summary>
    /// Patchy turf, worn to bare, paler ground where the players run most. Under a tint only the
    /// lightness tells, so the bare ground is lighter than the turf round it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Paint Worn(Vector2 m, float grain)
    {
        float patches = (Raster.ValueNoise(m.X, m.Y, 5f, 9) - 0.5f) * 0.22f;
        // The linesmen run up and down just outside the touchlines.
        float runs = MathF.Max(Wear(new(m.X, 0), new(-1.5f, 0), 2.5f), Wear(new(m.X, 0), new(WidthMetres + 1.5f, 0), 2.5f));
        float wear = MathF.Max(MathF.Max(Wear(m, new(WidthMetres / 2, 5f), 11f), Wear(m, new(WidthMetres / 2, LengthMetres - 5f), 11f)),
            MathF.Max(Wear(m, new(WidthMetres / 2, LengthMetres / 2), 13f), runs));
        // Break the worn ground into clumps of grass and bare earth.
        float clumps = Raster.ValueNoise(m.X, m.Y, 1.1f, 13) * 0.5f + Raster.ValueNoise(m.X, m.Y, 3f, 17) * 0.5f;
        wear = Raster.Smooth(0.35f, 0.65f, clumps + wear - 0.55f) * Raster.Smooth(0f, 0.3f, wear);
        var turf = Paint.Grey(0.74f + patches + grain);
        var earth = new Paint(1f, 0.97f, 0.9f) * (0.99f + grain * 0.5f);
        return Paint.Mix(turf, earth, wear);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Wear(Vector2 m, Vector2 centre, float radius) =>
        1f - Raster.Smooth(0f, 1f, Vector2.Distance(m, centre) / radius);

    // The stands round the pitch, outward from its edge.
    private const int BoardDepth = 16, WalkwayDepth = 10;
    private const int RowDepth = 18, SeatWidth = 14, RowsPerTier = 7, GangwayDepth = 12, AisleEvery = 13;
    private const int RoofDepth = 26;

    /// <summary>
    /// The stands round the pitch, the full canvas and opaque: advertising boards along the pitch's
    /// edge, then a walkway, then tiers of supporters up to the roof's edge, with a floodlight mast
    /// in each corner. The pitch covers its own rectangle, which is left plain.
    /// </summary>
    public static Texture DrawBackground()
    {
        var pixels = new byte[CanvasWidth * CanvasHeight * 4];
        var supporter = SupporterMask();
        Parallel.For(0, CanvasHeight, y => DrawBackgroundRow(pixels, supporter, y));
        return new Texture(CanvasWidth, CanvasHeight, pixels, "stadium background");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawBackgroundRow(byte[] pixels, float[] supporter, int y)
    {
        int left = (int)OnCanvas.X, top = (int)OnCanvas.Y, right = (int)OnCanvas.Right, bottom = (int)OnCanvas.Bottom;
        int row = y * CanvasWidth;
        bool besidePitch = y >= top && y < bottom;
        for (int x = 0; x < CanvasWidth; x++)
        {
            if (besidePitch && x == left)
            {
                // Under the pitch: plain, the pitch covers it.
                var under = Paint.Grey(0.8f).ToRgba8();
                System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan((row + left) * 4, (right - left) * 4))
                    .Fill((uint)(under.R | under.G << 8 | under.B << 16 | 255 << 24));
                x = right - 1;
                continue;
            }
            // How far out from the pitch this pixel lies, and along which side.
            int outX = Math.Max(left - 1 - x, x - right), outY = Math.Max(top - 1 - y, y - bottom);
            bool endStand = outY >= outX;
            float v = InMast(x, y, out float mast) ? mast
                : StandAt(Math.Max(outX, outY), endStand ? x : y, endStand, supporter);
            Paint.Grey(v).Write(pixels, (row + x) * 4, 1f);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float StandAt(int outward, int along, bool endStand, float[] supporter)
    {
        if (outward < BoardDepth)
        {
            // Advertising boards: panels of alternating shade with a dark seam between.
            int panel = along / 120;
            float face = panel % 2 == 0 ? 0.98f : 0.84f;
            bool seam = along % 120 < 2 || outward == 0 || outward == BoardDepth - 1;
            return seam ? 0.45f : face;
        }
        outward -= BoardDepth;
        if (outward < WalkwayDepth) return 0.62f;
        outward -= WalkwayDepth;

        int edge = endStand ? (CanvasHeight - Height) / 2 - BoardDepth - WalkwayDepth : (CanvasWidth - Width) / 2 - BoardDepth - WalkwayDepth;
        if (outward >= edge - RoofDepth)
        {
            // The roof's front edge, with its trusses.
            return along % 90 < 4 ? 0.55f : 0.38f + 0.1f * ((outward - (edge - RoofDepth)) % 6 < 3 ? 1 : 0);
        }

        int tierDepth = RowsPerTier * RowDepth + GangwayDepth;
        int inTier = outward % tierDepth;
        if (inTier >= RowsPerTier * RowDepth) return 0.9f; // gangway
        int row = outward / tierDepth * RowsPerTier + inTier / RowDepth;
        int seat = along / SeatWidth;
        if (seat % AisleEvery == 0) return inTier % 6 < 3 ? 0.82f : 0.7f; // steps of an aisle

        float r = Raster.Hash(seat, row, endStand ? 21 : 22);
        float seatShade = 0.5f;
        if (r < 0.12f) return seatShade + ((inTier % RowDepth) < 4 ? 0.15f : 0f); // an empty seat
        float person = 0.7f + 0.3f * Raster.Hash(seat, row, 5);
        float cover = supporter[(inTier % RowDepth) * SeatWidth + along % SeatWidth];
        return Raster.Lerp(seatShade, person, cover);
    }

    /// <summary>One supporter seen from the pitch, head over shoulders, as coverage of a seat's cell.</summary>
    private static float[] SupporterMask()
    {
        var mask = new float[RowDepth * SeatWidth];
        for (int y = 0; y < RowDepth; y++)
            for (int x = 0; x < SeatWidth; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float head = Vector2.Distance(p, new Vector2(SeatWidth / 2f, 5.5f)) - 3.6f;
                var q = (p - new Vector2(SeatWidth / 2f, 15f)) / new Vector2(6f, 5f);
                float shoulders = (q.Length() - 1f) * 5f;
                mask[y * SeatWidth + x] = Raster.Cover(MathF.Min(head, shoulders));
            }
        return mask;
    }

    /// <summary>
    /// A floodlight mast in each corner: a dark frame holding a grid of bright lamps, tucked into
    /// the corner so the header's texts (the team name, "COACH") never stand on one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool InMast(int x, int y, out float shade)
    {
        const int size = 80, inset = 10;
        int lx = x - (x < CanvasWidth / 2 ? inset : CanvasWidth - inset - size);
        int ly = y - (y < CanvasHeight / 2 ? inset : CanvasHeight - inset - size);
        bool inside = lx >= 0 && ly >= 0 && lx < size && ly < size;
        bool lamp = lx % 16 is >= 4 and < 13 && ly % 16 is >= 4 and < 13;
        shade = lamp ? 1f : 0.45f;
        return inside;
    }
}
