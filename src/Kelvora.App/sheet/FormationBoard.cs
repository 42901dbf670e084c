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

    // The arrangements on a reference pitch of 10 x 14.4 units centred on (0, 0), our goal at the
    // bottom; laid over any pitch by scaling. The markers keep the sheet's roles in every
    // formation, so a player moves to the nearest job rather than across the pitch:
    //   GK, CB (left), CB (right), RB, LB, DMF, CMF, RMF, LMF, AMF, CF.
    // Formation 0 is the 4-4-2 the sheet opens in. In lines of five, neighbours stand at
    // different heights so their name pills never touch; the widest stand 3.85 in, so a name
    // pill (2.3 wide) ends on the touchline rather than across it.
    private static readonly Vector2 ReferenceSize = new(10, 14.4f);
    private static readonly Vector2 Keeper = new(0, -6.1f);

    private static readonly Vector2[][] Shapes =
    [
        // 4-4-2
        [Keeper, new(-1.3f, -4.0f), new(1.3f, -4.0f), new(3.5f, -3.4f), new(-3.5f, -3.4f),
         new(-1.3f, -0.2f), new(1.3f, -0.2f), new(3.5f, 0.6f), new(-3.5f, 0.6f), new(-1.3f, 3.9f), new(1.3f, 3.9f)],
        // 4-3-3: the DMF holds, the CMF and the AMF are the inside midfielders, the wide men push on.
        [Keeper, new(-1.3f, -4.0f), new(1.3f, -4.0f), new(3.5f, -3.4f), new(-3.5f, -3.4f),
         new(0, -1.3f), new(2.5f, -0.3f), new(3.6f, 2.9f), new(-3.6f, 2.9f), new(-2.5f, -0.3f), new(0, 4.3f)],
        // 4-2-3-1
        [Keeper, new(-1.3f, -4.0f), new(1.3f, -4.0f), new(3.5f, -3.4f), new(-3.5f, -3.4f),
         new(-1.4f, -1.4f), new(1.4f, -1.4f), new(3.5f, 1.6f), new(-3.5f, 1.6f), new(0, 1.4f), new(0, 4.4f)],
        // 3-5-2: the DMF drops between the centre-backs, the full-backs become wing-backs.
        [Keeper, new(-2.6f, -3.5f), new(2.6f, -3.5f), new(3.85f, 0.3f), new(-3.85f, 0.3f),
         new(0, -3.9f), new(0, 0.9f), new(2.0f, -0.9f), new(-2.0f, -0.9f), new(-1.3f, 3.9f), new(1.3f, 3.9f)],
        // 5-3-2
        [Keeper, new(-2.2f, -3.5f), new(2.2f, -3.5f), new(3.85f, -2.8f), new(-3.85f, -2.8f),
         new(0, -4.1f), new(0, -0.8f), new(2.6f, -0.1f), new(-2.6f, -0.1f), new(-1.3f, 3.9f), new(1.3f, 3.9f)],
        // 4-1-4-1
        [Keeper, new(-1.3f, -4.0f), new(1.3f, -4.0f), new(3.5f, -3.4f), new(-3.5f, -3.4f),
         new(0, -1.6f), new(1.3f, 0.9f), new(3.6f, 1.2f), new(-3.6f, 1.2f), new(-1.3f, 0.9f), new(0, 4.3f)],
        // 3-4-3: wing-backs beside two central midfielders, the wide midfielders up front.
        [Keeper, new(-2.6f, -3.5f), new(2.6f, -3.5f), new(3.8f, 0.4f), new(-3.8f, 0.4f),
         new(0, -3.9f), new(1.3f, -0.4f), new(3.4f, 3.2f), new(-3.4f, 3.2f), new(-1.3f, -0.4f), new(0, 4.3f)],
        // 4-5-1: the AMF at the tip of the five.
        [Keeper, new(-1.3f, -4.0f), new(1.3f, -4.0f), new(3.5f, -3.4f), new(-3.5f, -3.4f),
         new(-2.0f, -0.4f), new(2.0f, -0.4f), new(3.85f, 0.6f), new(-3.85f, 0.6f), new(0, 1.0f), new(0, 4.3f)],
        // 4-4-1-1
        [Keeper, new(-1.3f, -4.0f), new(1.3f, -4.0f), new(3.5f, -3.4f), new(-3.5f, -3.4f),
         new(-1.3f, -0.5f), new(1.3f, -0.5f), new(3.5f, 0.2f), new(-3.5f, 0.2f), new(0, 2.2f), new(0, 4.6f)],
        // 5-4-1
        [Keeper, new(-2.2f, -3.5f), new(2.2f, -3.5f), new(3.85f, -2.8f), new(-3.85f, -2.8f),
         new(0, -4.1f), new(1.3f, 0), new(3.6f, 0.7f), new(-3.6f, 0.7f), new(-1.3f, 0), new(0, 4.0f)],
    ];

    private readonly SceneObject[] _markers;
    private readonly WorldRect _pitch;
    private readonly Vector2[] _from = new Vector2[PlayerCount];
    private readonly Vector2[] _to = new Vector2[PlayerCount];
    private readonly bool[] _inGlide = new bool[PlayerCount];
    private float _elapsed;

    /// <param name="markers">The eleven markers in the sheet's order of roles: GK, CB, CB, RB, LB, DMF, CMF, RMF, LMF, AMF, CF.</param>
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
    public static Vector2[] Arrangement(int formation, WorldRect pitch) => Array.ConvertAll(Shapes[formation], p => Place(p, pitch));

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
            _to[i] = Place(shape[i], _pitch);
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

    private static Vector2 Place(Vector2 reference, WorldRect pitch) => pitch.Centre + reference * (pitch.Size / ReferenceSize);
}
