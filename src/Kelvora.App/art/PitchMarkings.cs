using System.Numerics;
using System.Runtime.CompilerServices;
using static Kelvora.App.Art.PitchGeometry;

namespace Kelvora.App.Art;

/// <summary>One piece of a pitch marking, in pixels of the pitch artwork.</summary>
internal abstract record Mark
{
    /// <summary>
    /// Signed distance from <paramref name="p"/> to the edge of the mark drawn with a pen of
    /// <paramref name="halfWidth"/>, and how far along the mark the nearest point lies (for dashes).
    /// A point further than <paramref name="cutoff"/> may get any distance beyond the cutoff.
    /// </summary>
    public abstract float Edge(Vector2 p, float halfWidth, float cutoff, out float along);

    /// <summary>The pixels the mark can touch, before the pen's width.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }
}

internal sealed record LineMark(Vector2 A, Vector2 B) : Mark
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // called per pixel, from the first frame on
    public override float Edge(Vector2 p, float halfWidth, float cutoff, out float along)
    {
        Vector2 ab = B - A;
        float length = ab.Length();
        float t = Math.Clamp(Vector2.Dot(p - A, ab) / (length * length), 0f, 1f);
        along = t * length;
        return Vector2.Distance(p, A + ab * t) - halfWidth;
    }

    public override (Vector2 Min, Vector2 Max) Bounds => (Vector2.Min(A, B), Vector2.Max(A, B));
}

/// <summary>An arc from angle <see cref="From"/> clockwise to <see cref="To"/> (radians, y down, 0 pointing right).</summary>
internal sealed record ArcMark(Vector2 Centre, float Radius, float From, float To) : Mark
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // called per pixel, from the first frame on
    public override float Edge(Vector2 p, float halfWidth, float cutoff, out float along)
    {
        Vector2 d = p - Centre;
        // No point is nearer the arc than it is to the arc's circle.
        float fromCircle = MathF.Abs(d.Length() - Radius) - halfWidth;
        along = 0f;
        if (fromCircle > cutoff) return fromCircle;
        float angle = MathF.Atan2(d.Y, d.X);
        while (angle < From) angle += MathF.Tau;
        if (angle <= To)
        {
            along = (angle - From) * Radius;
            return fromCircle;
        }
        // Past either end: the nearer end point.
        Vector2 start = Centre + Radius * new Vector2(MathF.Cos(From), MathF.Sin(From));
        Vector2 end = Centre + Radius * new Vector2(MathF.Cos(To), MathF.Sin(To));
        float toStart = Vector2.Distance(p, start), toEnd = Vector2.Distance(p, end);
        along = toStart < toEnd ? 0f : (To - From) * Radius;
        return MathF.Min(toStart, toEnd) - halfWidth;
    }

    public override (Vector2 Min, Vector2 Max) Bounds => (Centre - new Vector2(Radius), Centre + new Vector2(Radius));
}

/// <summary>A filled spot; its size is its own, not the pen's.</summary>
internal sealed record SpotMark(Vector2 Centre, float Radius) : Mark
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // called per pixel, from the first frame on
    public override float Edge(Vector2 p, float halfWidth, float cutoff, out float along)
    {
        along = 0f;
        return Vector2.Distance(p, Centre) - Radius;
    }

    public override (Vector2 Min, Vector2 Max) Bounds => (Centre - new Vector2(Radius), Centre + new Vector2(Radius));
}

/// <summary>The markings of a full-size pitch, and the goals behind its goal lines.</summary>
internal static class PitchMarkings
{
    private const float SpotRadius = 0.3f;

    public static readonly Mark[] Lines = Build();

    /// <summary>The two goals: the frame seen from above, posts on the goal line and the back of the net behind.</summary>
    public static readonly Mark[] Goals = [.. Goal(top: true), .. Goal(top: false)];

    /// <summary>The rectangles the nets fill, behind each goal line.</summary>
    public static readonly (Vector2 Min, Vector2 Max)[] Nets =
    [
        (ToPixels(Mid - GoalWidth / 2, -GoalDepth), ToPixels(Mid + GoalWidth / 2, 0)),
        (ToPixels(Mid - GoalWidth / 2, LengthMetres), ToPixels(Mid + GoalWidth / 2, LengthMetres + GoalDepth)),
    ];

    private const float Mid = WidthMetres / 2;

    private static Mark[] Build()
    {
        var marks = new List<Mark>
        {
            // Touchlines and goal lines.
            Line(0, 0, WidthMetres, 0), Line(WidthMetres, 0, WidthMetres, LengthMetres),
            Line(WidthMetres, LengthMetres, 0, LengthMetres), Line(0, LengthMetres, 0, 0),
            // Halfway line, centre circle and centre spot.
            Line(0, LengthMetres / 2, WidthMetres, LengthMetres / 2),
            new ArcMark(ToPixels(Mid, LengthMetres / 2), CentreCircleRadius * PixelsPerMetre, 0, MathF.Tau),
            Spot(Mid, LengthMetres / 2),
        };
        foreach (bool top in new[] { true, false })
        {
            // "in" measures from this end's goal line towards the middle.
            float Along(float fromGoalLine) => top ? fromGoalLine : LengthMetres - fromGoalLine;
            marks.AddRange(Box(PenaltyAreaWidth, PenaltyAreaDepth, Along));
            marks.AddRange(Box(GoalAreaWidth, GoalAreaDepth, Along));
            marks.Add(Spot(Mid, Along(PenaltySpotDistance)));
            // The penalty arc is the part of the 9.15 m circle round the spot outside the area.
            float half = MathF.Acos((PenaltyAreaDepth - PenaltySpotDistance) / CentreCircleRadius);
            float towardsMiddle = top ? MathF.PI / 2 : -MathF.PI / 2;
            marks.Add(new ArcMark(ToPixels(Mid, Along(PenaltySpotDistance)), CentreCircleRadius * PixelsPerMetre,
                towardsMiddle - half, towardsMiddle + half));
        }
        // Corner arcs, each a quarter circle into the field.
        float r = CornerArcRadius * PixelsPerMetre;
        marks.Add(new ArcMark(ToPixels(0, 0), r, 0, MathF.PI / 2));
        marks.Add(new ArcMark(ToPixels(WidthMetres, 0), r, MathF.PI / 2, MathF.PI));
        marks.Add(new ArcMark(ToPixels(WidthMetres, LengthMetres), r, MathF.PI, 3 * MathF.PI / 2));
        marks.Add(new ArcMark(ToPixels(0, LengthMetres), r, 3 * MathF.PI / 2, MathF.Tau));
        return marks.ToArray();
    }

    /// <summary>An area of the given width and depth on the goal line: its two sides and its front.</summary>
    private static IEnumerable<Mark> Box(float width, float depth, Func<float, float> along)
    {
        float left = Mid - width / 2, right = Mid + width / 2;
        yield return Line(left, along(0), left, along(depth));
        yield return Line(left, along(depth), right, along(depth));
        yield return Line(right, along(depth), right, along(0));
    }

    private static IEnumerable<Mark> Goal(bool top)
    {
        float line = top ? 0 : LengthMetres, back = top ? -GoalDepth : LengthMetres + GoalDepth;
        float left = Mid - GoalWidth / 2, right = Mid + GoalWidth / 2;
        yield return Line(left, line, left, back);
        yield return Line(left, back, right, back);
        yield return Line(right, back, right, line);
    }

    private static LineMark Line(float x0, float y0, float x1, float y1) => new(ToPixels(x0, y0), ToPixels(x1, y1));

    private static SpotMark Spot(float across, float along) => new(ToPixels(across, along), SpotRadius * PixelsPerMetre);
}
