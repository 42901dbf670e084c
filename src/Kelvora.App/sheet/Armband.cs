using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Sheet;

/// <summary>
/// Makes the captain's armband belong to its player. Once it sits on its spot it stays there
/// through the board's glides and the player's drags, until the fan takes it off. A touch that
/// starts on it keeps hold of it however brisk the drag, where the armband's own drag lets go as
/// soon as the finger outruns it; the armband's <see cref="Move_position"/> still decides, at the
/// touch's end, whether it is worn or goes back to the bench.
/// </summary>
public sealed class Armband : Component
{
    /// <summary>The spot on the captain's card, the armband's target; wired by the scene.</summary>
    public Transform? Spot;

    private bool _held;
    private Vector2 _grab;
    private bool _worn;

    /// <summary>Whether the armband is on its player.</summary>
    public bool Worn => _worn;

    // Before the armband's Move_position: a worn armband is on its spot when a touch ends there.
    protected override void OnFrame()
    {
        FollowSpot();
        var input = Runtime.Input;
        if (input.TouchCount == 0 || Move_position.locked)
        {
            _held = false;
            return;
        }
        var touch = input.GetTouch(0);
        var p = Scene.Camera.ScreenToWorld(touch.Position);
        var at = Transform.Position;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _held = Physics2D.OverlapPoint(Scene, p)?.Owner == Owner;
                _grab = p - new Vector2(at.X, at.Y);
                // Taken in hand, it is off the player until it is dropped on the spot again.
                if (_held) _worn = false;
                break;
            case TouchPhase.Moved or TouchPhase.Stationary when _held:
                Transform.Position = new Vector3(p - _grab, 0);
                break;
            case TouchPhase.Ended or TouchPhase.Cancelled:
                _held = false;
                break;
        }
    }

    // After the frame, once the board and the drags have put the captain where it stands.
    protected override void OnAfterFrame()
    {
        if (_held) return;
        FollowSpot();
        var at = Transform.Position;
        var spot = Spot!.Position;
        _worn = MathF.Abs(at.X - spot.X) < 1e-4f && MathF.Abs(at.Y - spot.Y) < 1e-4f;
    }

    private void FollowSpot()
    {
        if (!_worn || _held) return;
        var spot = Spot!.Position;
        Transform.Position = new Vector3(spot.X, spot.Y, 0);
    }
}
