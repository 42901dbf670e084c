using System.Numerics;
using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Export;

/// <summary>The pieces <see cref="ImportUi.Build"/> made, for the scene to place or show.</summary>
public sealed record ImportControls(Load_image Loader, PickerController Picker, Image Image, PictureView View, SceneObject Busy);

/// <summary>
/// The picture import's controls: an address input, "Load", a busy mark and "From disk" on a
/// panel, and on the sheet the image that takes a downloaded picture and the picture view that
/// takes a picked one.
/// </summary>
public static class ImportUi
{
    public const float RowHeight = 110;
    public const float Gap = 20;

    /// <summary>The height the controls take on <c>panel</c>.</summary>
    public const float PanelHeight = RowHeight + Gap + Theme.ButtonHeight + Gap + 60;

    /// <param name="panel">Takes the controls across its width, from its top, <see cref="PanelHeight"/> tall.</param>
    /// <param name="sheet">Takes the image and the picture view.</param>
    /// <param name="image">The image's rectangle on <paramref name="sheet"/>; a picture is fitted into it, keeping its shape.</param>
    /// <param name="viewAt">The top-left corner of the picture view on <paramref name="sheet"/>.</param>
    /// <param name="viewScale">Canvas pixels per picture pixel: a picked picture is as many units large as it has pixels.</param>
    public static ImportControls Build(SceneObject panel, SceneObject sheet, CanvasRect image, Vector2 viewAt, float viewScale = 1)
    {
        var scene = panel.Scene;
        float width = panel.Transform.Size.X;
        float half = (width - Gap) / 2;

        var address = Ui.Input(panel, "ImageAddress", 0, 0, width, RowHeight, "Picture address (https://...)", Load_image.DefaultUrl, Theme.SmallSize);
        address.CharacterLimit = ImportLimits.MaxAddressCharacters;
        var load = Ui.Button(panel, "LoadImage", 0, RowHeight + Gap, half, Theme.ButtonHeight, "Load", Theme.Accent, Theme.Ink);
        var fromDisk = Ui.Button(panel, "FromDisk", half + Gap, RowHeight + Gap, half, Theme.ButtonHeight, "From disk");
        var busy = Ui.Label(panel, "ImageBusy", 0, RowHeight + Gap + Theme.ButtonHeight + Gap, width, 60,
            "Loading picture...", Theme.SmallSize, Theme.TextMuted).Owner;
        busy.Hide();

        // Empty until a download: a transparent pixel, since an image without a sprite draws its tint flat.
        var nothingYet = Sprite.Whole(new Texture(1, 1, name: "no picture yet"));
        var picture = Ui.Picture(sheet, "ImportedImage", image.X, image.Y, image.Width, image.Height, nothingYet);
        var holder = Ui.Group(sheet, "PickedHolder", viewAt.X, viewAt.Y, 1, 1);
        holder.Transform.LocalScale = new Vector2(viewScale);
        var viewObject = scene.CreateObject("PickedPicture", holder);
        Ui.Place(viewObject, 0, 0, 0, 0);
        var view = viewObject.AddComponent<PictureView>();
        // A picture can be larger than the sheet: it must not catch the presses meant for what lies under it.
        view.RaycastTarget = false;

        var import = scene.CreateObject("ImageImport", panel);
        var loader = import.AddComponent<Load_image>();
        loader.img = picture;
        loader.image = address;
        var typed = import.AddComponent<ImageAddress>();
        typed.loader = loader;
        typed.busy = busy;
        var picker = import.AddComponent<PickerController>();
        picker.imagePicker = scene.Runtime.Services.TryGet<IImagePicker>();
        picker.view = view;

        // The typed address goes into url first, then the download starts.
        load.Clicked.Bind(typed, nameof(ImageAddress.Apply));
        load.Clicked.Bind(loader, nameof(Load_image.load_photo));
        fromDisk.Clicked.Bind(picker, nameof(PickerController.OnPressShowPicker));
        return new ImportControls(loader, picker, picture, view, busy);
    }
}
