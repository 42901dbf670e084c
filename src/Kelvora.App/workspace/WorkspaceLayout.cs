using System.Numerics;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Workspace;

/// <summary>
/// The sheet's two layouts, one description that both windows read. Narrow (a portrait or
/// square window): the controls lie over the lower sheet, as on a phone. Wide (a window with
/// room for the sheet and a column beside it at full height): the sheet stays whole on the left
/// and every control, toolbar and panels, moves into the column on its right. The window's shape
/// is read every frame, so resizing moves between the two at once; pictures are the sheet alone
/// in both.
/// </summary>
public sealed class WorkspaceLayout : Component
{
    /// <summary>The column's width in canvas pixels: the controls' own width, so nothing in them moves but the whole.</summary>
    public const float ColumnWidth = 1080;

    /// <summary>The root of the controls, moved into the column when the window is wide.</summary>
    public SceneObject? Controls;

    /// <summary>
    /// The layers among the controls that cover the whole window while they show (the offer):
    /// when wide they reach over the sheet too, so nothing under them is pressed or dragged,
    /// and what they hold moves to the window's middle.
    /// </summary>
    public List<SceneObject> Modals = new();

    /// <summary>
    /// Dialogs laid out over the sheet (the preview): when wide they move to the window's middle,
    /// like every other dialog, and their backdrop must reach half a column beyond the sheet on each side.
    /// </summary>
    public List<SceneObject> Centred = new();

    private bool? _wide;

    public bool Wide => _wide == true;

    /// <summary>Whether a window of <paramref name="window"/> pixels shows the canvas and the column side by side at full height.</summary>
    public static bool FitsWide(Vector2 window, Vector2 canvas) =>
        window.Y > 0 && window.X / window.Y >= (canvas.X + ColumnWidth) / canvas.Y;

    protected override void OnStart() => Follow();

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        var canvas = Runtime.CanvasSize;
        bool wide = FitsWide(Runtime.WindowSize, canvas);
        if (wide == _wide) return;
        bool wasWide = _wide == true;
        _wide = wide;
        Scene.ViewWidth = canvas.X + (wide ? ColumnWidth : 0);
        var at = Controls!.Transform.LocalPosition;
        Controls.Transform.LocalPosition = new Vector3(wide ? canvas.X : 0, at.Y, at.Z);
        foreach (var modal in Modals) Cover(modal, canvas, wide, wasWide);
        if (wide == wasWide) return;
        var half = new Vector3((wide ? 1 : -1) * ColumnWidth / 2, 0, 0);
        foreach (var dialog in Centred) dialog.Transform.LocalPosition += half;
    }

    private static void Cover(SceneObject modal, Vector2 canvas, bool wide, bool wasWide)
    {
        var t = modal.Transform;
        t.LocalPosition = t.LocalPosition with { X = wide ? -canvas.X : 0 };
        t.Size = t.Size with { X = canvas.X + (wide ? ColumnWidth : 0) };
        if (wide == wasWide) return;
        float shift = (wide ? 1 : -1) * ColumnWidth / 2;
        foreach (var child in modal.Children)
            child.Transform.LocalPosition += new Vector3(shift, 0, 0);
    }
}
