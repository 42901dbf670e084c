using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kelvora.App.Art;

/// <summary>The cut of a shirt: short sleeves for the outfield, long ones for the goalkeeper.</summary>
public enum SleeveCut
{
    Short,
    Long,
}

/// <summary>
/// The geometry every shirt shares, worked out once per sleeve cut: per pixel, how much the
/// shirt covers, which part it belongs to (body, sleeve, cuff, collar, side panel, the inside
/// of the back seen through the neck) and how much light falls on it. A kit then only mixes
/// its colours over these maps.
/// </summary>
internal sealed class ShirtShape
{
    public const int Size = 256;
    private const float Centre = Size / 2f;
    private const float Rounding = 3f;

    /// <summary>Where the scene prints the number: a flat, evenly lit patch of the chest.</summary>
    public static readonly PixelRect NumberArea = new(88, 78, 80, 88);

    public float[] Cover { get; } = new float[Size * Size];
    public float[] Sleeve { get; } = new float[Size * Size];
    public float[] Cuff { get; } = new float[Size * Size];
    public float[] Panel { get; } = new float[Size * Size];
    public float[] Shade { get; } = new float[Size * Size];
    /// <summary>Collar band and neck opening, per collar style.</summary>
    public float[][] Collar { get; } = [new float[Size * Size], new float[Size * Size]];
    public float[][] Neck { get; } = [new float[Size * Size], new float[Size * Size]];

    /// <summary>The pixels the shirt touches, in row order; the painter visits only these.</summary>
    public int[] Inside { get; }

    private static readonly Lazy<ShirtShape> ShortSleeved = new(() => Build(SleeveCut.Short));
    private static readonly Lazy<ShirtShape> LongSleeved = new(() => Build(SleeveCut.Long));

    /// <summary>The shape of the cut, worked out on first use and kept.</summary>
    public static ShirtShape For(SleeveCut cut) => cut == SleeveCut.Short ? ShortSleeved.Value : LongSleeved.Value;

    /// <summary>Works the shape out afresh.</summary>
    public static ShirtShape Build(SleeveCut cut) => new(cut);

    // The right half of the body, top to bottom; the left half mirrors it.
    private static readonly Vector2[] BodyRight =
    [
        new(151, 22), new(193, 40), new(187, 101), new(183, 150), new(184, 200), new(187, 236),
        new(160, 241), new(128, 243),
    ];

    // A sleeve on the right, from the shoulder down its outer edge to the cuff, then back up the
    // inner edge to the armpit; the seam runs from the armpit to the shoulder. The outer edge
    // ends at point OuterEnd, where the cuff begins.
    private static readonly Vector2[] ShortSleeveRight = [new(193, 40), new(239, 88), new(214, 115), new(187, 101)];
    private static readonly Vector2[] LongSleeveRight =
        [new(193, 40), new(221, 78), new(236, 136), new(245, 186), new(224, 192), new(208, 140), new(187, 101)];
    private const int ShortOuterEnd = 1, LongOuterEnd = 3;

    private static readonly Vector2[] VNeck = [new(104, 16), new(152, 16), new(128, 60)];

    private readonly SleeveCut _cut;
    private readonly Vector2[] _body = Mirrored(BodyRight);
    private readonly Vector2[] _sleeve;
    private readonly Vector2[] _outerEdge;
    private readonly Vector2 _cuffA, _cuffB;

    private ShirtShape(SleeveCut cut)
    {
        _cut = cut;
        _sleeve = cut == SleeveCut.Short ? ShortSleeveRight : LongSleeveRight;
        int outerEnd = cut == SleeveCut.Short ? ShortOuterEnd : LongOuterEnd;
        _outerEdge = _sleeve[..(outerEnd + 1)];
        (_cuffA, _cuffB) = (_sleeve[outerEnd], _sleeve[outerEnd + 1]);

        // The shirt is symmetric: work out the right half, row by row in parallel, then mirror it.
        Parallel.For(0, Size, BuildRightHalfOfRow);

        float[][] maps = [Cover, Sleeve, Cuff, Panel, Shade, .. Collar, .. Neck];
        var inside = new List<int>(Size * Size / 2);
        for (int y = 0; y < Size; y++)
        {
            int row = y * Size;
            foreach (var map in maps)
                for (int x = 0; x < Size / 2; x++)
                    map[row + x] = map[row + Size - 1 - x];
            for (int x = 0; x < Size; x++)
                if (Cover[row + x] > 0f) inside.Add(row + x);
        }
        Inside = inside.ToArray();
        AddChestLight();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // built once at start-up: skip the slow first tier
    private void BuildRightHalfOfRow(int y)
    {
        for (int x = Size / 2; x < Size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float dBody = Raster.Polygon(_body, p);
            float dSleeve = Raster.Polygon(_sleeve, p);
            float dShirt = MathF.Min(dBody, dSleeve) - Rounding;
            float cover = Raster.Cover(dShirt);
            if (cover <= 0f) continue;

            int i = y * Size + x;
            Cover[i] = cover;
            float sleeveShare = Math.Clamp(0.5f - (dSleeve - dBody) * 0.5f, 0f, 1f);
            Sleeve[i] = sleeveShare;

            // Cuff: a band along the sleeve's end.
            float fromCuff = DistanceToLine(p, _cuffA, _cuffB);
            Cuff[i] = sleeveShare * Raster.Cover(fromCuff - 9f);

            // Side panels: a strip down each side of the body below the armpit.
            Panel[i] = (1f - sleeveShare) * Raster.Cover(HalfWidth(p.Y) - 12f - (p.X - Centre))
                * Raster.Smooth(100f, 112f, p.Y);

            // Crew neck: an ellipse under the top edge; V-neck: a triangle.
            SetCollar(0, i, EllipseDistance(p, new Vector2(Centre, 18f), new Vector2(25f, 24f)), p.Y);
            SetCollar(1, i, Raster.Polygon(VNeck, p), p.Y);

            Shade[i] = Light(p, dShirt, sleeveShare, fromCuff);
        }
    }

    /// <summary>The chest catches the light from the upper left.</summary>
    private void AddChestLight()
    {
        for (int y = 20; y < 110; y++)
            for (int x = 50; x < 160; x++)
            {
                float dx = x + 0.5f - 104f, dy = y + 0.5f - 52f;
                Shade[y * Size + x] *= 1f + 0.05f * MathF.Exp(-(dx * dx + dy * dy) / 900f);
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void SetCollar(int style, int i, float dOpening, float y)
    {
        float opening = Raster.Cover(dOpening);
        float band = Raster.Cover(dOpening - 7f) - opening;
        // The back of the collar shows as a band along the top of the opening.
        float backBand = opening * (1f - Raster.Smooth(25f, 27f, y));
        Collar[style][i] = band + backBand;
        Neck[style][i] = opening - backBand;
    }

    /// <summary>How much light a point of the shirt gets: 1 on the open chest, less at the sides, folds and edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float Light(Vector2 p, float dShirt, float sleeve, float fromCuff)
    {
        float dx = MathF.Abs(p.X - Centre) / 58f;
        float body = 1f - 0.24f * dx * dx * dx * dx;
        // The lower part of the shirt falls into shade.
        body *= 1f - 0.09f * Raster.Smooth(200f, 243f, p.Y);
        // Drape folds from the armpits towards the middle.
        float fold = Fold(p, new Vector2(185, 106), new Vector2(158, 136), 7f) * 0.11f
            + Fold(p, new Vector2(183, 160), new Vector2(168, 176), 6f) * 0.06f;
        body -= fold * (1f - sleeve);
        // A stitched hem a little above the bottom edge.
        body *= 1f - 0.12f * Raster.Cover(MathF.Abs(HemY(p.X) - 5f - p.Y) - 0.6f);

        // Sleeves are lit on top and shaded underneath.
        float fromOuter = float.MaxValue;
        for (int k = 1; k < _outerEdge.Length; k++) fromOuter = MathF.Min(fromOuter, Raster.Segment(p, _outerEdge[k - 1], _outerEdge[k]));
        float across = Math.Clamp(fromOuter / (Vector2.Distance(_cuffA, _cuffB) + 4f), 0f, 1f);
        float sleeveLight = 1.02f - 0.2f * across * across;
        if (_cut == SleeveCut.Long) sleeveLight -= Fold(p, new Vector2(212, 112), new Vector2(226, 128), 5f) * 0.1f;
        sleeveLight *= 1f - 0.12f * Raster.Cover(MathF.Abs(fromCuff - 9f) - 0.5f);

        float light = Raster.Lerp(body, sleeveLight, sleeve);
        // The seam where the sleeve joins the body.
        light *= 1f - 0.18f * Raster.Cover(Raster.Segment(p, _sleeve[0], _sleeve[^1]) - 0.7f);
        // Darken towards the outline so the shape reads on any background.
        light *= 1f - 0.3f * (1f - Raster.Smooth(0f, 4.5f, -dShirt));
        return light;
    }

    /// <summary>Half the body's width at height y, below the armpits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float HalfWidth(float y)
    {
        for (int k = 3; k < BodyRight.Length - 2; k++)
            if (y <= BodyRight[k].Y)
            {
                Vector2 a = BodyRight[k - 1], b = BodyRight[k];
                return Raster.Lerp(a.X, b.X, Math.Clamp((y - a.Y) / (b.Y - a.Y), 0f, 1f)) - Centre;
            }
        return BodyRight[^3].X - Centre;
    }

    /// <summary>The height of the hem at column x.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float HemY(float x)
    {
        float right = Centre + MathF.Abs(x - Centre);
        for (int k = BodyRight.Length - 1; k > BodyRight.Length - 3; k--)
            if (right <= BodyRight[k - 1].X)
            {
                Vector2 a = BodyRight[k], b = BodyRight[k - 1];
                return Raster.Lerp(a.Y, b.Y, Math.Clamp((right - a.X) / (b.X - a.X), 0f, 1f));
            }
        return BodyRight[^3].Y;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fold(Vector2 p, Vector2 a, Vector2 b, float width)
    {
        float d = Raster.Segment(p, a, b) / width;
        return MathF.Exp(-d * d);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float DistanceToLine(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        return MathF.Abs(Vector2.Dot(p - a, n));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float EllipseDistance(Vector2 p, Vector2 centre, Vector2 radii)
    {
        Vector2 q = (p - centre) / radii;
        float k = q.Length();
        Vector2 grad = (p - centre) / (radii * radii);
        float g = grad.Length();
        return g < 1e-6f ? -MathF.Min(radii.X, radii.Y) : k * (k - 1f) / g;
    }

    private static Vector2 Mirror(Vector2 p) => new(Size - p.X, p.Y);

    /// <summary>The right half followed by its mirror image back up the left, as one closed outline.</summary>
    private static Vector2[] Mirrored(Vector2[] right)
    {
        var outline = new List<Vector2>(right);
        for (int k = right.Length - 1; k >= 0; k--)
            if (right[k].X != Centre) outline.Add(Mirror(right[k]));
        return outline.ToArray();
    }
}
