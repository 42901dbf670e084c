using System.Numerics;
using Kelvora.App.Common;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Tasks;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Export;

/// <summary>Opens the image picker and shows the picked picture in a picture view at its own pixel size.</summary>
public sealed class PickerController : Component
{
    public const string Title = "Select Image";

    /// <summary>The picker's local copy of the chosen picture, in the app's data folder.</summary>
    public const string OutputFileName = "picked-image";

    internal IImagePicker? imagePicker;
    internal PictureView? view;

    public void OnPressShowPicker() => imagePicker!.Show(Title, OutputFileName);

    public IEnumerator<Wait?> LoadImage(string path, PictureView output)
    {
        string address = "file://" + path;
        string? picked = imagePicker?.PickedFile;
        var read = Runtime.Services.Get<ITextureLoader>().ReadPicked(address);
        yield return Wait.For(read);
        // A newer pick took over: its picture is the one to show.
        if (read.Result.Replaced) yield break;
        if (read.Result.Texture is not { } texture)
        {
            Log.Error(picked is null
                ? $"Failed to load texture url:{address} ({read.Result.Failure})"
                : $"Failed to load texture url:{address} (the picked file {picked}: {read.Result.Failure})");
            yield break;
        }
        output.Transform.Size = new Vector2(texture.Width, texture.Height);
        output.Texture = texture;
    }

    protected override void OnCreated() => imagePicker!.Completed += OnPicked;

    // The picker outlives scenes; holding on would keep the whole closed sheet alive.
    protected override void OnSceneEnd() => imagePicker!.Completed -= OnPicked;

    private void OnPicked(string path) => StartTask(LoadImage(path, view!), nameof(LoadImage));
}
