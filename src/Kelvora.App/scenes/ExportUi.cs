using Kelvora.App.Export;
using Kelvora.App.Workspace;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>The export controls that <see cref="ExportUi.Build"/> made, for the sheet to place or test.</summary>
public sealed record ExportControls(
    SceneObject Root, SceneObject Logo, PictureView Preview,
    take Take, save Save, share Share,
    Button CaptureButton, Button SaveButton, Button ShareButton, Button CloseButton, Button SaveAgainButton);

/// <summary>
/// Capture, save and share: their buttons on the toolbar's export page, the logo that a saved
/// picture shows in place of the toolbar, and the preview. The logo and the preview sit on a
/// canvas of their own, outside the controls that a save hides, and over everything built before.
/// </summary>
public static class ExportUi
{
    // Layout, in canvas pixels.
    private const float Gap = 14;

    /// <summary>A quarter of the export page's row: the width of each of its four buttons.</summary>
    public static float SlotWidth(SceneObject row) => (row.Transform.Size.X - 3 * Gap) / 4;

    /// <summary>Where the export page's button <paramref name="slot"/> (0 to 3) starts.</summary>
    public static float SlotX(SceneObject row, int slot) => slot * (SlotWidth(row) + Gap);
    private const float LogoTop = 1712;
    private const float PreviewScale = 0.65f;
    private const float PreviewTop = 130;
    private const float FrameWidth = 10;

    /// <summary>Builds the export controls into <paramref name="sheet"/>: call it after the rest of the sheet is built.</summary>
    public static ExportControls Build(TeamSheet sheet)
    {
        var scene = sheet.Scene;
        var root = Ui.Canvas(scene, "Export");
        var take = root.AddComponent<take>();
        var save = root.AddComponent<save>();
        var share = root.AddComponent<share>();

        var row = sheet.ToolbarPages[3];
        // The toolbar opens on its first page; this one waits for its tab.
        row.Hide();
        // Capture, save and share take the first three quarters of the row; the picture import the last.
        float w = SlotWidth(row), h = row.Transform.Size.Y - 8;
        var capture = Ui.Button(row, "CaptureSheet", 0, 0, w, h, "Capture");
        var saveButton = Ui.Button(row, "SaveSheet", w + Gap, 0, w, h, "Save", Theme.Accent, Theme.Ink);
        var shareButton = Ui.Button(row, "ShareSheet", 2 * (w + Gap), 0, w, h, "Share");
        capture.Clicked.Bind(take, nameof(Export.take.takeshot));
        saveButton.Clicked.Bind(save, nameof(Export.save.CaptureAndPreview));
        shareButton.Clicked.Bind(take, nameof(Export.take.share_));

        var logo = Logo(root);
        var (preview, close, again) = Preview(root);
        close.Clicked.Bind(save, nameof(Export.save.close));
        again.Clicked.Bind(save, nameof(Export.save.Save));

        save.image = preview;
        save.UI = sheet.Ui;
        save.Logo = logo;
        return new ExportControls(root, logo, preview, take, save, share, capture, saveButton, shareButton, close, again);
    }

    /// <summary>A crest and the name, where the toolbar stands; shown only while a picture is taken.</summary>
    private static SceneObject Logo(SceneObject root)
    {
        var logo = Ui.Group(root, "Logo", 0, LogoTop, 1080, 180);
        var crest = Ui.Panel(logo, "LogoCrest", 250, 10, 150, 150, Theme.Accent, 75);
        crest.RaycastTarget = false;
        Ui.Panel(crest.Owner, "LogoCrestInner", 16, 16, 118, 118, Theme.Night, 59).RaycastTarget = false;
        Ui.Label(crest.Owner, "LogoMark", 0, 0, 150, 150, "K", 96, Theme.Accent);
        Ui.Label(logo, "LogoName", 430, 10, 420, 150, "KELVORA", 96, Theme.Text, TextAlign.Left);
        logo.Hide();
        return logo;
    }

    /// <summary>
    /// The picture at a reduced size in a white frame, dimmed all around so the sheet under it
    /// cannot be pressed, with Close and Save again below it.
    /// </summary>
    private static (PictureView view, Button close, Button again) Preview(SceneObject root)
    {
        var canvas = root.Scene.Runtime.CanvasSize;
        float w = MathF.Round(canvas.X * PreviewScale), h = MathF.Round(canvas.Y * PreviewScale);
        float x = (canvas.X - w) / 2, y = PreviewTop;

        var obj = root.Scene.CreateObject("Preview", root);
        Ui.Place(obj, x, y, w, h);
        var view = obj.AddComponent<PictureView>();

        // A wide window centres the preview over the sheet and the column beside it, so the dim
        // reaches half a column further on each side; a narrow one shows no more than the sheet.
        var dim = Theme.Hex(0x050A14, 0.88f);
        float half = WorkspaceLayout.ColumnWidth / 2;
        Ui.Panel(obj, "DimAbove", -x - half, -y, canvas.X + 2 * half, y, dim, 0);
        Ui.Panel(obj, "DimBelow", -x - half, h, canvas.X + 2 * half, canvas.Y - y - h, dim, 0);
        Ui.Panel(obj, "DimLeft", -x - half, 0, x + half, h, dim, 0);
        Ui.Panel(obj, "DimRight", w, 0, x + half, h, dim, 0);

        Ui.Panel(obj, "FrameTop", -FrameWidth, -FrameWidth, w + 2 * FrameWidth, FrameWidth, Theme.Text, 0).RaycastTarget = false;
        Ui.Panel(obj, "FrameBottom", -FrameWidth, h, w + 2 * FrameWidth, FrameWidth, Theme.Text, 0).RaycastTarget = false;
        Ui.Panel(obj, "FrameLeft", -FrameWidth, 0, FrameWidth, h, Theme.Text, 0).RaycastTarget = false;
        Ui.Panel(obj, "FrameRight", w, 0, FrameWidth, h, Theme.Text, 0).RaycastTarget = false;

        Ui.Label(obj, "PreviewTitle", 0, -y + 20, w, y - 40, "Preview", Theme.TitleSize, Theme.Text);
        float bw = (w - Gap) / 2;
        var close = Ui.Button(obj, "ClosePreview", 0, h + 40, bw, Theme.ButtonHeight, "Close");
        var again = Ui.Button(obj, "SaveAgain", bw + Gap, h + 40, bw, Theme.ButtonHeight, "Save again", Theme.Accent, Theme.Ink);
        obj.AddComponent<Dismissable>().Close = close;
        obj.Hide();
        return (view, close, again);
    }
}
