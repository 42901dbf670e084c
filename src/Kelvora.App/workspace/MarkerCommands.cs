using System.Numerics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Workspace;

/// <summary>
/// What a fan does to a player on the pitch besides dragging: a press selects the player (a
/// press on bare turf lets go), a double-click types the name in place over the name pill, a
/// right-click opens the player's page, Delete clears the selected player's name and the arrows
/// nudge the player. The selected player wears a mark; the mark and the name being typed are
/// the window's only, never in a picture of the sheet.
/// </summary>
public sealed class MarkerCommands : Component
{
    public const float DoubleClickSeconds = 0.4f;

    /// <summary>A nudge, in world units: ten canvas pixels.</summary>
    public const float Nudge = 0.1f;

    public List<SceneObject> Markers = new();

    /// <summary>Each player's name field on their page, in the order of <see cref="Markers"/>.</summary>
    public List<TextInput> Names = new();

    /// <summary>Each card's name label, in the same order: where the name is typed in place, and in which font.</summary>
    public List<TextLabel> NameLabels = new();

    /// <summary>The buttons that open each player's page, in the same order.</summary>
    public List<Button> Pages = new();

    /// <summary>Opens the edit panel on its players.</summary>
    public Button? Editor;

    /// <summary>The field laid over a card's name pill while its name is typed there.</summary>
    public TextInput? NameEditor;

    /// <summary>The selected player's mark, drawn under the card.</summary>
    public Image? Mark;

    private double _lastPress = double.NegativeInfinity;
    private int _lastPressed = -1;
    private int _editing = -1;

    /// <summary>The player last pressed on the pitch, or -1.</summary>
    public int Selected { get; private set; } = -1;

    /// <summary>The player whose name is being typed on the pitch, or -1.</summary>
    public int Editing => _editing;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.MouseDown && !input.SecondaryDown) return;
        if (UiInput.HitTest(Scene, input.PointerPosition) is not null) return;
        int marker = MarkerAt(input.PointerPosition);
        if (marker < 0)
        {
            if (input.MouseDown && Physics2D.OverlapPoint(Scene, Scene.Camera.ScreenToWorld(input.PointerPosition)) is null) Selected = -1;
            return;
        }
        if (input.SecondaryDown)
        {
            Editor!.Press();
            Pages[marker].Press();
            return;
        }
        Selected = marker;
        double now = Runtime.Clock.UnscaledTime;
        if (marker == _lastPressed && now - _lastPress <= DoubleClickSeconds)
        {
            EditName(marker);
            _lastPress = double.NegativeInfinity;
            return;
        }
        (_lastPressed, _lastPress) = (marker, now);
    }

    // After the drags, the nudges and the formation's glide of this frame, so the mark and the
    // field sit where the card is drawn.
    protected override void OnAfterFrame()
    {
        if (Mark is { } mark)
        {
            bool shown = Selected >= 0;
            if (mark.Owner.ActiveSelf != shown) mark.Owner.SetActive(shown);
            if (shown) Follow(mark.Transform, Markers[Selected].Transform.Position);
        }
        if (_editing >= 0) Follow(NameEditor!.Transform, NameLabels[_editing].Transform.Position);
    }

    /// <summary>Lays the field over player <paramref name="marker"/>'s name pill with the name in it, selected, ready to type over.</summary>
    public void EditName(int marker)
    {
        var field = NameEditor!;
        var page = Names[marker];
        _editing = marker;
        field.CharacterLimit = page.CharacterLimit;
        var label = NameLabels[marker];
        field.Font = label.Font;
        field.FontSize = label.FontSize * label.Transform.CanvasScale.Y;
        field.SetTextWithoutNotify(page.Text);
        Follow(field.Transform, label.Transform.Position);
        field.Owner.Show();
        Runtime.Ui.Focus(field);
        field.SelectAll();
    }

    /// <summary>
    /// The field lost the keys: Escape puts it away as it was; Enter, Tab or a click elsewhere
    /// gives the name to the player's page, as typing it there would.
    /// </summary>
    public void EndNameEdit()
    {
        int marker = _editing;
        if (marker < 0) return;
        _editing = -1;
        NameEditor!.Owner.Hide();
        foreach (var key in Runtime.Input.Keys)
            if (key is { Text: null, Key: Key.Escape }) return;
        Names[marker].Text = NameEditor.Text;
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

    private static void Follow(Transform follower, Vector3 to)
    {
        if (follower.Position != to) follower.Position = to;
    }

    /// <summary>The marker under a canvas point, or -1.</summary>
    private int MarkerAt(Vector2 point)
    {
        var collider = Physics2D.OverlapPoint(Scene, Scene.Camera.ScreenToWorld(point));
        return collider is null ? -1 : Markers.IndexOf(collider.Owner);
    }
}
