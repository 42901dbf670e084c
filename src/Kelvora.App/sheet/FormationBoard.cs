using System.Numerics;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Sheet;

/// <summary>
/// The board's animation: when the animator's "Formation" parameter names another of the ten
/// formations, the eleven markers glide from wherever they stand to that arrangement, eased,
/// over a third of a second. After the glide the board leaves them alone, so a marker the user
/// dropped somewhere stays there until the next formation is picked.
/// </summary>
public sealed class FormationBoard : IAnimation
{
    public const int PlayerCount = 11;
    public const float GlideSeconds = 1f / 3f;

    /// <summary>The formations in the dropdown's order.</summary>
    public static readonly IReadOnlyList<string> Names =
        ["4-4-2", "4-3-3", "4-2-3-1", "3-5-2", "5-3-2", "4-1-4-1", "3-4-3", "4-5-1", "4-4-1-1", "5-4-1"];

    // Each marker as (across, up) on the pitch: across 0 at the left touchline to 1 at the right,
    // up 0 at our goal line to 1 at theirs. Goalkeeper first, then the lines from the back, each
    // from left to right. Full-backs and wingers stand a little higher than the middle of their line.
    private static readonly Vector2[] Goalkeeper = [new(0.5f, 0.07f)];
    private static readonly Vector2[] BackThree = [new(0.22f, 0.25f), new(0.5f, 0.23f), new(0.78f, 0.25f)];
    private static readonly Vector2[] BackFour = [new(0.12f, 0.28f), new(0.37f, 0.25f), new(0.63f, 0.25f), new(0.88f, 0.28f)];
    private static readonly Vector2[] BackFive = [new(0.1f, 0.3f), new(0.3f, 0.25f), new(0.5f, 0.23f), new(0.7f, 0.25f), new(0.9f, 0.3f)];
    private static readonly Vector2[] FlatFour = [new(0.12f, 0.52f), new(0.37f, 0.49f), new(0.63f, 0.49f), new(0.88f, 0.52f)];
    private static readonly Vector2[] FrontTwo = [new(0.35f, 0.78f), new(0.65f, 0.78f)];
    private static readonly Vector2[] FrontThree = [new(0.15f, 0.74f), new(0.5f, 0.8f), new(0.85f, 0.74f)];
    private static readonly Vector2[] LoneStriker = [new(0.5f, 0.8f)];

    private static readonly Vector2[][] Shapes =
    [
        Shape(BackFour, FlatFour, FrontTwo),
        Shape(BackFour, [new(0.25f, 0.48f), new(0.5f, 0.45f), new(0.75f, 0.48f)], FrontThree),
        Shape(BackFour, [new(0.33f, 0.42f), new(0.67f, 0.42f)], [new(0.15f, 0.61f), new(0.5f, 0.61f), new(0.85f, 0.61f)], LoneStriker),
        Shape(BackThree, [new(0.1f, 0.52f), new(0.3f, 0.44f), new(0.5f, 0.56f), new(0.7f, 0.44f), new(0.9f, 0.52f)], FrontTwo),
        Shape(BackFive, [new(0.25f, 0.5f), new(0.5f, 0.47f), new(0.75f, 0.5f)], FrontTwo),
        Shape(BackFour, [new(0.5f, 0.4f)], [new(0.12f, 0.58f), new(0.37f, 0.56f), new(0.63f, 0.56f), new(0.88f, 0.58f)], LoneStriker),
        Shape(BackThree, [new(0.12f, 0.5f), new(0.37f, 0.47f), new(0.63f, 0.47f), new(0.88f, 0.5f)], FrontThree),
        Shape(BackFour, [new(0.1f, 0.52f), new(0.3f, 0.46f), new(0.5f, 0.5f), new(0.7f, 0.46f), new(0.9f, 0.52f)], LoneStriker),
        Shape(BackFour, [new(0.12f, 0.47f), new(0.37f, 0.45f), new(0.63f, 0.45f), new(0.88f, 0.47f)], [new(0.5f, 0.63f)], [new(0.5f, 0.81f)]),
        Shape(BackFive, FlatFour, LoneStriker),
    ];

    private readonly SceneObject[] _markers;
    private readonly WorldRect _pitch;
    private readonly Vector2[] _from = new Vector2[PlayerCount];
    private readonly Vector2[] _to = new Vector2[PlayerCount];
    private readonly bool[] _inGlide = new bool[PlayerCount];
    private float _elapsed;

    /// <param name="markers">The eleven markers, goalkeeper first, in the order of the arrangements.</param>
    /// <param name="pitch">The pitch in world units; the arrangements are laid over it.</param>
    public FormationBoard(IReadOnlyList<SceneObject> markers, WorldRect pitch)
    {
        if (markers.Count != PlayerCount)
            throw new ArgumentException($"the board moves {PlayerCount} markers, goalkeeper first; it was given {markers.Count}", nameof(markers));
        _markers = markers.ToArray();
        _pitch = pitch;
    }

    /// <summary>The formation the markers stand in, or glide to; -1 before the first evaluation.</summary>
    public int Current { get; private set; } = -1;

    public bool Gliding { get; private set; }

    /// <summary>Where the eleven markers of <paramref name="formation"/> stand on <paramref name="pitch"/>, goalkeeper first.</summary>
    public static Vector2[] Arrangement(int formation, WorldRect pitch) =>
        Array.ConvertAll(Shapes[formation], p => pitch.At(p.X, p.Y));

    public void Evaluate(Animator animator, float deltaTime)
    {
        // Only the ten formations count; any other value leaves the board where it is.
        float value = animator.GetFloat(Formations.Parameter);
        if (value >= -0.5f && value < Shapes.Length - 0.5f)
        {
            int wanted = (int)MathF.Round(value);
            if (wanted != Current) Begin(wanted, immediate: Current < 0);
        }
        if (Gliding) Glide(deltaTime);
    }

    private void Begin(int formation, bool immediate)
    {
        Current = formation;
        var shape = Shapes[formation];
        for (int i = 0; i < PlayerCount; i++)
        {
            var p = _markers[i].Transform.Position;
            _from[i] = new Vector2(p.X, p.Y);
            _to[i] = _pitch.At(shape[i].X, shape[i].Y);
            _inGlide[i] = true;
        }
        // The first arrangement is where the sheet opens: no glide into it.
        _elapsed = immediate ? GlideSeconds : 0;
        Gliding = true;
    }

    private void Glide(float deltaTime)
    {
        _elapsed += deltaTime;
        float t = Ease(MathF.Min(1, _elapsed / GlideSeconds));
        for (int i = 0; i < PlayerCount; i++)
        {
            if (!_inGlide[i]) continue;
            var marker = _markers[i];
            // A marker the user takes hold of leaves the glide and stays in the user's hand.
            if (marker.GetComponent<MovePlayer>() is { Dragging: true })
            {
                _inGlide[i] = false;
                continue;
            }
            var p = Vector2.Lerp(_from[i], _to[i], t);
            marker.Transform.Position = new Vector3(p, marker.Transform.Position.Z);
        }
        if (_elapsed >= GlideSeconds) Gliding = false;
    }

    // Cubic ease in and out: the markers set off and arrive gently.
    private static float Ease(float t) => t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;

    private static Vector2[] Shape(params Vector2[][] lines) => [.. Goalkeeper, .. lines.SelectMany(l => l)];
}
