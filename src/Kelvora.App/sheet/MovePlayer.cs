using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Sheet;

/// <summary>
/// Drags a player marker with the mouse: pressed on its collider, the marker keeps the grab
/// offset and follows the pointer in its parent's space, at its own depth, until the release.
/// </summary>
public sealed class MovePlayer : Component, IPointerPressHandler, IPointerReleaseHandler
{
    /// <summary>Scene data only: nothing reads it.</summary>
    public SceneObject? Player;

    private bool move;
    private float posX;
    private float posY;

    /// <summary>Whether the marker is in the user's hand; the board's glide leaves it alone then.</summary>
    public bool Dragging => move;

    void IPointerPressHandler.OnPointerPressed()
    {
        var input = Runtime.Input;
        if (!input.MouseDown) return;
        var w = Scene.Camera.ScreenToWorld(input.PointerPosition);
        // The pointer's world point against the local position: under a plain parent, the grabbed point stays put.
        var local = Transform.LocalPosition;
        posX = w.X - local.X;
        posY = w.Y - local.Y;
        move = true;
    }

    void IPointerReleaseHandler.OnPointerReleased() => move = false;

    protected override void OnFrame()
    {
        if (!move) return;
        var w = Scene.Camera.ScreenToWorld(Runtime.Input.PointerPosition);
        Transform.LocalPosition = new(w.X - posX, w.Y - posY, Transform.LocalPosition.Z);
    }
}
