using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Workspace;

/// <summary>
/// What a fan does to a player on the pitch besides dragging: a press selects the player, a
/// double-click opens the player's page with the name ready to type over, a right-click opens
/// the page, Delete clears the selected player's name and the arrows nudge the player.
/// </summary>
public sealed class MarkerCommands : Component
{
    public const float DoubleClickSeconds = 0.4f;

    /// <summary>A nudge, in world units: ten canvas pixels.</summary>
    public const float Nudge = 0.1f;

    public List<SceneObject> Markers = new();

    /// <summary>Each player's name field, in the order of <see cref="Markers"/>.</summary>
    public List<TextInput> Names = new();

    /// <summary>The buttons that open each player's page, in the same order.</summary>
    public List<Button> Pages = new();

    /// <summary>Opens the edit panel on its players.</summary>
    public Button? Editor;

    private double _lastPress = double.NegativeInfinity;
    private int _lastPressed = -1;

    /// <summary>The player last pressed on the pitch, or -1.</summary>
    public int Selected { get; private set; } = -1;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.MouseDown && !input.SecondaryDown) return;
        int marker = MarkerAt(input.PointerPosition);
        if (marker < 0) return;
        if (input.SecondaryDown)
        {
            OpenPage(marker);
            return;
        }
        Selected = marker;
        double now = Runtime.Clock.UnscaledTime;
        if (marker == _lastPressed && now - _lastPress <= DoubleClickSeconds)
        {
            OpenPage(marker);
            Runtime.Ui.Focus(Names[marker]);
            Names[marker].SelectAll();
            _lastPress = double.NegativeInfinity;
            return;
        }
        (_lastPressed, _lastPress) = (marker, now);
    }

    public void ClearName()
    {
        if (Selected >= 0) Names[Selected].Text = "";
    }

    public void NudgeBy(Vector2 step)
    {
        if (Selected < 0) return;
        var t = Markers[Selected].Transform;
        t.LocalPosition += new Vector3(step, 0);
    }

    private void OpenPage(int marker)
    {
        Editor!.Press();
        Pages[marker].Press();
    }

    /// <summary>The marker under a canvas point that no control covers, or -1.</summary>
    private int MarkerAt(Vector2 point)
    {
        if (UiInput.HitTest(Scene, point) is not null) return -1;
        var collider = Physics2D.OverlapPoint(Scene, Scene.Camera.ScreenToWorld(point));
        return collider is null ? -1 : Markers.IndexOf(collider.Owner);
    }
}
