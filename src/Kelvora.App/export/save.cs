using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Tasks;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Export;

/// <summary>
/// Turns the sheet into a picture in the gallery: hides the controls, shows the logo, copies the
/// drawn canvas into the preview, and 1.5 scene-clock seconds later saves it through
/// <see cref="take_photo"/>, which encodes and stores it off the frame's thread. Once the file is
/// written the controls come back, the logo goes and a message says where the picture went (or
/// why it did not); the preview stays until closed, and can be saved again.
/// </summary>
public sealed class save : Component
{
    public const float SaveDelay = 1.5f;

    public PictureView? image;
    public SceneObject? UI;
    public SceneObject? Logo;

    protected override void OnStart()
    {
        take_photo.Instance();
        image!.Owner.Hide();
    }

    public void CaptureAndPreview() => StartTask(PreparePreview(), nameof(PreparePreview));

    public void Save() => StartTask(SaveToGallery(), nameof(SaveToGallery));

    public void close() => image!.Owner.Hide();

    public void SaveImageLocation(string path) => Log.Info("####SaveImageLocation#### " + path);

    public IEnumerator<Wait?> PreparePreview()
    {
        Texture? picture = null;
        var taking = TakeSheetPicture(taken => picture = taken);
        while (taking.MoveNext()) yield return taking.Current;
        image!.Owner.Show();
        var replaced = image.Texture;
        image.Texture = picture;
        // A canvas-sized picture nothing shows any more: collected soon, not at the collector's leisure.
        if (replaced != picture) replaced?.Dropped();
        StartTask(SaveToGallery(), nameof(SaveToGallery));
    }

    /// <summary>
    /// The sheet as a saved picture shows it: hides the controls, shows the logo, and hands a new
    /// texture of it, taken over the next frames, to <paramref name="taken"/>. The controls stay
    /// hidden and the logo shown; the caller brings them back.
    /// </summary>
    public IEnumerator<Wait?> TakeSheetPicture(Action<Texture> taken)
    {
        UI!.Hide();
        Logo!.Show();
        yield return Wait.EndOfFrame;
        var reading = Runtime.Services.Get<IScreenCapture>().ReadCanvasAsync();
        yield return Wait.For(reading);
        taken(reading.GetAwaiter().GetResult());
    }

    public IEnumerator<Wait?> SaveToGallery()
    {
        yield return Wait.Seconds(SaveDelay);
        var picture = image!.Texture;
        if (picture is null) yield break;
        string? savedTo = null;
        var saving = take_photo.Instance().SaveImageToGallery(picture, path =>
        {
            SaveImageLocation(path);
            savedTo = path;
        });
        // The frames go on meanwhile; the controls stay hidden until the file is written.
        yield return Wait.For(saving);
        Logo!.Hide();
        UI!.Show();
        var notifier = Runtime.Services.Get<INotifier>();
        // A full disk or an unwritable folder is told, and must not leave the controls hidden for good.
        if (saving.Exception?.InnerException is { } failure)
        {
            Log.Error($"{failure.GetType().Name} in save.SaveToGallery on '{Owner.Name}': the picture was not saved: {failure.Message}");
            notifier.Show(new Message("The picture was not saved: " + failure.Message, MessageKind.Failed));
        }
        else if (string.IsNullOrEmpty(savedTo))
        {
            notifier.Show(new Message("Picture saved", MessageKind.Done));
        }
        else
        {
            var folder = Path.GetDirectoryName(savedTo)!;
            notifier.Show(new Message($"Saved in {FileWords.Folder(folder)} as {Path.GetFileName(savedTo)}", MessageKind.Done, folder));
        }
    }
}
