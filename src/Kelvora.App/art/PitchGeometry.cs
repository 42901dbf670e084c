using System.Numerics;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Art;

/// <summary>
/// Where the pitch sits and how its markings scale. The pitch is portrait, goals at the top and
/// bottom: 68 m across, 105 m long, at <see cref="PixelsPerMetre"/> canvas pixels per metre, with
/// a strip of grass round the lines. All the pitch layers share this rectangle, so the grass,
/// the lines and the stadium's pitch lie exactly over each other.
/// </summary>
public static class PitchGeometry
{
    /// <summary>The pitch artwork's size in canvas pixels (the line styles are drawn at exactly this size).</summary>
    public const int Width = 1000, Height = 1440;

    public const float PixelsPerMetre = 13f;
    public const float WidthMetres = 68f, LengthMetres = 105f;

    /// <summary>The pitch's place on the 1080 x 1920 canvas: centred, 40 px in from the sides.</summary>
    public static readonly CanvasRect OnCanvas = new(40, 240, Width, Height);

    /// <summary>Left and top edges of the field of play (the touchline and the top goal line), in pixels.</summary>
    public static readonly float Left = (Width - WidthMetres * PixelsPerMetre) / 2f;
    public static readonly float Top = (Height - LengthMetres * PixelsPerMetre) / 2f;

    /// <summary>
    /// A point of the field in pixels of the pitch artwork, from metres measured across from the left
    /// touchline and along from the top goal line.
    /// </summary>
    public static Vector2 ToPixels(float across, float along) =>
        new(Left + across * PixelsPerMetre, Top + along * PixelsPerMetre);

    // The laws' measurements, in metres.
    public const float CentreCircleRadius = 9.15f;
    public const float PenaltyAreaDepth = 16.5f, PenaltyAreaWidth = 40.32f;
    public const float GoalAreaDepth = 5.5f, GoalAreaWidth = 18.32f;
    public const float PenaltySpotDistance = 11f;
    public const float CornerArcRadius = 1f;
    public const float GoalWidth = 7.32f, GoalDepth = 2f;
}
