using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Sheet;

/// <summary>
/// Drags an object with the first finger while the finger is on the object's collider; when a
/// touch ends, the object snaps onto its target point if it lies within half a unit on both
/// axes, or else goes back to where it started.
/// </summary>
public sealed class Move_position : Component
{
    private const float SnapDistance = 0.5f;

    /// <summary>While true, no object of this kind reacts to touches; nothing in the app sets it.</summary>
    public static bool locked;

    /// <summary>The target point; wired by the scene.</summary>
    internal Transform? move_player;

    private Vector2 initialposition;
    private float moveX;
    private float moveY;

    protected override void OnStart()
    {
        var p = Transform.Position;
        initialposition = new Vector2(p.X, p.Y);
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.TouchCount == 0 || locked) return;
        var touch = input.GetTouch(0);
        var p = Scene.Camera.ScreenToWorld(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began when UnderTouch(p):
                var start = Transform.Position;
                moveX = p.X - start.X;
                moveY = p.Y - start.Y;
                break;
            case TouchPhase.Moved when UnderTouch(p):
                Transform.Position = new Vector3(p.X - moveX, p.Y - moveY, 0);
                break;
            case TouchPhase.Ended:
                // Every object of this kind settles when any touch ends, whichever object it moved.
                var at = Transform.Position;
                var target = move_player!.Position;
                bool near = MathF.Abs(at.X - target.X) <= SnapDistance && MathF.Abs(at.Y - target.Y) <= SnapDistance;
                Transform.Position = near ? new Vector3(target.X, target.Y, 0) : new Vector3(initialposition, 0);
                break;
        }
    }

    private bool UnderTouch(Vector2 worldPoint) => Physics2D.OverlapPoint(Scene, worldPoint)?.Owner == Owner;
}
