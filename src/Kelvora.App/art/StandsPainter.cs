using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>
/// The stands round the pitch, seen from high over the centre spot as a bowl: advertising boards
/// along the lines, a track, a lower and an upper tier of seats rising outwards (so the higher a
/// row, the nearer the eye: the rows grow and the aisles fan out towards the back), a concourse
/// between the tiers, the roof over the back rows, and a floodlight mast in each corner.
/// Two layers: the structure in greys, which the colour scheme tints, and the lights over the
/// stands behind the goals, untinted: the crowd's shirts and the lamps.
/// </summary>
internal static class StandsPainter
{
    public const int CanvasWidth = 1080, CanvasHeight = 1920;

    /// <summary>How deep the stands behind each goal are on the canvas: above the pitch, and below it.</summary>
    public static readonly int EndHeight = (int)PitchGeometry.OnCanvas.Y;

    private static readonly float CentreX = PitchGeometry.OnCanvas.X + PitchGeometry.OnCanvas.Width / 2;
    private static readonly float CentreY = PitchGeometry.OnCanvas.Y + PitchGeometry.OnCanvas.Height / 2;
    private static readonly float HalfWidth = PitchGeometry.OnCanvas.Width / 2, HalfLength = PitchGeometry.OnCanvas.Height / 2;

    // How steeply the stands rise, as nearness to the eye gained per unit of depth: the back row
    // of an end stand is drawn a fifth larger than the boards.
    private const float Rake = 0.00208f;

    // Depths out from the pitch's edge, in ground units (near the pitch two and a half canvas pixels each).
    private const float BoardsEnd = 6, TrackEnd = 9, LowerEnd = 37, ConcourseEnd = 41, UpperEnd = 69, FasciaEnd = 70.5f;
    private const int RowsPerTier = 6;
    private const float LowerRow = (LowerEnd - TrackEnd) / RowsPerTier, UpperRow = (UpperEnd - ConcourseEnd) / RowsPerTier;

    // Along the stand, in ground units (canvas pixels at the pitch's edge).
    private const float Seat = 13, BoardPanel = 120, Truss = 96;
    private const int AisleEvery = 15;

    /// <summary>
    /// A point of the stands: how far out from the pitch and where along its side, on the ground,
    /// how much nearer the eye, and whether up the canvas is out from the pitch there.
    /// </summary>
    private readonly record struct StandPoint(float Depth, float Along, float Scale, bool BehindGoal, bool UpIsOut);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static StandPoint Locate(float x, float y)
    {
        float dx = x - CentreX, dy = y - CentreY;
        // The stands meet on the lines from the centre spot through the pitch's corners.
        bool behindGoal = MathF.Abs(dy) * HalfWidth >= MathF.Abs(dx) * HalfLength;
        float r = behindGoal ? MathF.Abs(dy) : MathF.Abs(dx);
        float inner = behindGoal ? HalfLength : HalfWidth;
        // Seen from above, a point raised by rising stands lies further out: undo that.
        float depth = MathF.Max(0, (r - inner) / (1 + r * Rake));
        float scale = 1 / (1 - Rake * depth);
        float along = behindGoal ? CentreX + dx / scale : CentreY + dy / scale;
        return new StandPoint(depth, along, scale, behindGoal, behindGoal ? dy < 0 : true);
    }

    /// <summary>The structure, the full canvas and opaque, in greys for the scheme's tint; the pitch's own rectangle is left plain.</summary>
    public static Texture DrawBackground()
    {
        var pixels = new byte[CanvasWidth * CanvasHeight];
        Parallel.For(0, CanvasHeight, y => DrawBackgroundRow(pixels, y));
        return new Texture(CanvasWidth, CanvasHeight, TextureFormat.Grey, pixels, "stadium background");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawBackgroundRow(byte[] pixels, int y)
    {
        var pitch = PitchGeometry.OnCanvas;
        int left = (int)pitch.X, right = (int)pitch.Right, row = y * CanvasWidth;
        bool besidePitch = y >= (int)pitch.Y && y < (int)pitch.Bottom;
        for (int x = 0; x < CanvasWidth; x++)
        {
            if (besidePitch && x == left)
            {
                // Under the pitch: plain, the pitch covers it.
                pixels.AsSpan(row + left, right - left).Fill(Raster.ToByte(0.8f));
                x = right - 1;
                continue;
            }
            pixels[row + x] = Raster.ToByte(Structure(Locate(x + 0.5f, y + 0.5f)));
        }
    }

    /// <summary>The grey of the stands' structure at a point: lit at the front, in the roof's shadow at the back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Structure(StandPoint p)
    {
        float d = p.Depth;
        if (d < BoardsEnd)
        {
            // Advertising boards: panels of alternating shade with a dark seam between and a dark top.
            float along = p.Along / BoardPanel;
            bool seam = Raster.Frac(along) < 0.02f || d < 0.5f || d > BoardsEnd - 0.8f;
            return seam ? 0.42f : ((int)MathF.Floor(along) % 2 == 0 ? 0.98f : 0.86f);
        }
        if (d < TrackEnd) return 0.6f;
        if (d >= UpperEnd)
        {
            // The roof: its lit front edge, then its underside with the trusses running out.
            if (d < FasciaEnd) return 0.96f;
            bool truss = Raster.Frac(p.Along / Truss) < 0.05f;
            return truss ? 0.62f : 0.46f - 0.06f * Raster.Smooth(FasciaEnd, 80, d);
        }
        if (d is >= LowerEnd and < ConcourseEnd)
        {
            // The concourse between the tiers, with the upper tier's dark front wall at its back.
            return d > ConcourseEnd - 1 ? 0.4f : 0.84f;
        }
        bool upper = d >= ConcourseEnd;
        float tierStart = upper ? ConcourseEnd : TrackEnd, rowDepth = upper ? UpperRow : LowerRow;
        float inRow = (d - tierStart) / rowDepth;
        int rowIndex = (int)inRow + (upper ? RowsPerTier : 0);
        float f = Raster.Frac(inRow);
        // Light falls off towards the back of each tier, and the roof shades the upper tier's back rows.
        float light = 1f - 0.12f * (inRow / RowsPerTier) - (upper ? 0.18f * Raster.Smooth(3f, 6f, inRow) : 0f);

        float seatAlong = p.Along / Seat;
        int seat = (int)MathF.Floor(seatAlong);
        if (FloorMod(seat, AisleEvery) == 0)
            return light * (f < 0.5f ? 0.8f : 0.68f); // the steps of an aisle

        float riser = f < 0.16f ? 1 : 0;
        float person = Supporter(Raster.Frac(seatAlong), p.UpIsOut ? f : 1 - f, p.Scale, rowDepth, seat, rowIndex, out float head, out float shade);
        float seatGrey = riser > 0 ? 0.4f : (f < 0.3f ? 0.66f : 0.56f);
        return light * Raster.Lerp(seatGrey, Raster.Lerp(0.7f + 0.3f * shade, 0.5f, head), person);
    }

    /// <summary>
    /// How much of a seat's cell a supporter covers, head over shoulders as seen from the pitch,
    /// upright on the canvas at either end (<paramref name="up"/>, 0 to 1, is how far up the
    /// cell a point lies on the canvas; <paramref name="across"/> how far across);
    /// <paramref name="head"/> is how much of that is the head. None on an empty seat.
    /// <paramref name="shade"/> says how light the supporter's shirt is, 0 to 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Supporter(float across, float up, float scale, float rowDepth, int seat, int row, out float head, out float shade)
    {
        shade = Raster.Hash(seat, row, 5);
        head = 0;
        if (Raster.Hash(seat, row, 21) < 0.1f) return 0; // an empty seat
        // The cell in canvas pixels, y up: a seat's width, and the row's depth as drawn.
        var size = new Vector2(Seat * scale, rowDepth * 2.8f * scale);
        var p = new Vector2(across, up) * size;
        // Some lean, or stand a little taller than their neighbours.
        float lean = (Raster.Hash(seat, row, 9) - 0.5f) * 0.24f * size.X;
        float tall = (Raster.Hash(seat, row, 11) - 0.5f) * 0.16f * size.Y;
        var body = (p - new Vector2(size.X * 0.5f + lean * 0.6f, size.Y * 0.1f + tall)) / new Vector2(size.X * 0.4f, size.Y * 0.46f);
        float shoulders = (body.Length() - 1f) * size.X * 0.4f;
        float skull = Vector2.Distance(p, new Vector2(size.X * 0.5f + lean, size.Y * 0.68f + tall)) - size.X * 0.21f;
        head = Raster.Cover(skull);
        return Raster.Cover(MathF.Min(skull, shoulders));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int FloorMod(int a, int n) => ((a % n) + n) % n;

    /// <summary>
    /// The lights over the stand behind one goal (the top one, or the bottom one), untinted and
    /// see-through between: the crowd's shirts in their many colours, kept dim enough under the
    /// header's texts, and the floodlights' lamps in the corners.
    /// </summary>
    public static Texture DrawLights(bool top)
    {
        int height = EndHeight, offset = top ? 0 : CanvasHeight - EndHeight;
        var pixels = new byte[CanvasWidth * height * 4];
        Parallel.For(0, height, y => DrawLightsRow(pixels, y, offset + y));
        return new Texture(CanvasWidth, height, pixels, top ? "stand lights, top" : "stand lights, bottom");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawLightsRow(byte[] pixels, int row, int y)
    {
        for (int x = 0; x < CanvasWidth; x++)
        {
            var c = Crowd(Locate(x + 0.5f, y + 0.5f));
            if (Mast(x + 0.5f, y + 0.5f) is { A: > 0 } mast)
            {
                float a = mast.A + c.A * (1 - mast.A);
                c = a <= 0 ? default : new Light((mast.Colour * mast.A + c.Colour * (c.A * (1 - mast.A))) * (1 / a), a);
            }
            c.Colour.Write(pixels, (row * CanvasWidth + x) * 4, c.A);
        }
    }

    /// <summary>A colour over what lies under it, with its coverage.</summary>
    private readonly record struct Light(Paint Colour, float A);

    // What the crowd wears: blocks of red and white and of sky blue, and every other colour scattered between.
    private static readonly Paint[] Shirts =
    [
        new(0.8f, 0.1f, 0.12f), new(0.95f, 0.95f, 0.95f), new(0.35f, 0.65f, 0.95f), new(0.1f, 0.2f, 0.7f),
        new(0.98f, 0.8f, 0.1f), new(0.1f, 0.6f, 0.25f), new(0.98f, 0.5f, 0.1f), new(0.12f, 0.12f, 0.14f), new(0.5f, 0.1f, 0.25f),
    ];

    private static readonly Paint[] Faces = [new(0.85f, 0.65f, 0.5f), new(0.6f, 0.42f, 0.3f), new(0.4f, 0.27f, 0.2f), new(0.92f, 0.76f, 0.62f)];

    /// <summary>The brightest a shirt is drawn: under the header's texts, the stands stay dark enough for them to read.</summary>
    private const float CrowdBrightness = 0.36f;

    /// <summary>The roof's front edge catches the floodlights whatever the scheme: a pale steel line.</summary>
    private static readonly Light Fascia = new(new Paint(0.34f, 0.36f, 0.4f), 1f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Light Crowd(StandPoint p)
    {
        float d = p.Depth;
        if (p.BehindGoal && d is >= UpperEnd and < FasciaEnd) return Fascia;
        bool lower = d is >= TrackEnd and < LowerEnd, upper = d is >= ConcourseEnd and < UpperEnd;
        if (!p.BehindGoal || (!lower && !upper)) return default;
        float tierStart = upper ? ConcourseEnd : TrackEnd, rowDepth = upper ? UpperRow : LowerRow;
        float inRow = (d - tierStart) / rowDepth;
        int row = (int)inRow + (upper ? RowsPerTier : 0);
        float seatAlong = p.Along / Seat;
        int seat = (int)MathF.Floor(seatAlong);
        if (FloorMod(seat, AisleEvery) == 0) return default;
        float f = Raster.Frac(inRow);
        float cover = Supporter(Raster.Frac(seatAlong), p.UpIsOut ? f : 1 - f, p.Scale, rowDepth, seat, row, out float head, out _);
        if (cover <= 0) return default;

        // Blocks of the two sides' colours, mixed at their edges, with a scatter of everything else.
        float home = Raster.ValueNoise(seat, row, 6f, 31);
        float pick = Raster.Hash(seat, row, 33);
        Paint shirt = pick < 0.25f ? Shirts[(int)(Raster.Hash(seat, row, 35) * Shirts.Length) % Shirts.Length]
            : home > 0.55f ? (Raster.Hash(seat, row, 37) < 0.6f ? Shirts[0] : Shirts[1])
            : home < 0.4f ? (Raster.Hash(seat, row, 39) < 0.7f ? Shirts[2] : Shirts[1])
            : Shirts[(int)(Raster.Hash(seat, row, 41) * Shirts.Length) % Shirts.Length];
        var face = Faces[(int)(Raster.Hash(seat, row, 43) * Faces.Length) % Faces.Length];
        var colour = Paint.Mix(shirt, face, head);
        // The back rows stand in the roof's shadow; the front ones in the floodlights.
        float light = upper ? 0.8f - 0.3f * Raster.Smooth(3f, 6f, inRow) : 1f;
        return new Light(colour * (CrowdBrightness * light), cover * 0.9f);
    }

    // The floodlight masts, one in each corner, their lamp banks turned to the centre spot and kept
    // clear of the header's texts and the logo.
    private const float HeadWidth = 70, HeadHeight = 30, Pole = 70, PoleWidth = 5;
    private static readonly Vector2[] MastHeads = [new(46, 54), new(CanvasWidth - 46, 54), new(46, CanvasHeight - 54), new(CanvasWidth - 46, CanvasHeight - 54)];

    /// <summary>A floodlight mast at a canvas point, if one stands there: its dark frame and pole, and its bright lamps.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Light Mast(float x, float y)
    {
        var p = new Vector2(x, y);
        foreach (var head in MastHeads)
        {
            if (Vector2.DistanceSquared(p, head) > 110 * 110) continue;
            var inwards = Vector2.Normalize(new Vector2(CentreX, CentreY) - head);
            var across = new Vector2(-inwards.Y, inwards.X);
            var local = new Vector2(Vector2.Dot(p - head, across), Vector2.Dot(p - head, inwards));
            // The pole runs in from the lamp bank towards the pitch.
            float pole = MathF.Max(MathF.Abs(local.X) - PoleWidth / 2, MathF.Max(-local.Y, local.Y - Pole));
            var box = new Vector2(MathF.Abs(local.X) - HeadWidth / 2, MathF.Abs(local.Y) - HeadHeight / 2);
            float frame = MathF.Min(MathF.Max(box.X, box.Y), 0) + new Vector2(MathF.Max(box.X, 0), MathF.Max(box.Y, 0)).Length();
            float structure = Raster.Cover(MathF.Min(pole, frame));
            // The lamps' glow round the bank, soft, over whatever lies behind it.
            float glow = 0.4f * MathF.Exp(-MathF.Max(frame, 0) * MathF.Max(frame, 0) / (14f * 14f));
            if (structure <= 0)
            {
                if (glow < 0.01f) continue;
                return new Light(new Paint(1f, 0.93f, 0.75f), glow);
            }
            // Four by two lamps in the frame.
            var lamp = new Vector2((local.X + HeadWidth / 2) / (HeadWidth / 4), (local.Y + HeadHeight / 2) / (HeadHeight / 2));
            var inLamp = new Vector2(Raster.Frac(lamp.X) - 0.5f, Raster.Frac(lamp.Y) - 0.5f) * new Vector2(HeadWidth / 4, HeadHeight / 2);
            float lit = frame < 0 ? Raster.Cover(inLamp.Length() - 5.5f) : 0;
            var colour = Paint.Mix(new Paint(0.16f, 0.17f, 0.19f), new Paint(1f, 0.97f, 0.86f), lit);
            return new Light(colour, structure);
        }
        return default;
    }
}
