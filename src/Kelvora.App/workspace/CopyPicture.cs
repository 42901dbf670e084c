using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Tasks;

namespace Kelvora.App.Workspace;

/// <summary>
/// Copies the sheet as a picture, the same picture a save makes (controls hidden, logo shown),
/// onto the clipboard; the encoding and the hand-over run on a worker, and a message says how
/// it went.
/// </summary>
public sealed class CopyPicture : Component
{
    public SceneObject? UI;
    public SceneObject? Logo;

    private bool _copying;

    public void Copy()
    {
        if (_copying) return;
        _copying = true;
        StartTask(Copying(), nameof(Copying));
    }

    private IEnumerator<Wait?> Copying()
    {
        Texture picture;
        UI!.Hide();
        Logo!.Show();
        yield return Wait.EndOfFrame;
        try
        {
            picture = Runtime.Services.Get<IScreenCapture>().ReadCanvas();
        }
        catch
        {
            _copying = false;
            throw;
        }
        finally
        {
            Logo.Hide();
            UI.Show();
        }
        var png = Runtime.Services.Get<IPngEncoder>();
        var clipboard = Runtime.Services.Get<IPictureClipboard>();
        var work = Task.Run(() => clipboard.CopyPng(png.Encode(picture)));
        yield return Wait.For(work);
        _copying = false;
        var notifier = Runtime.Services.Get<INotifier>();
        if (work.IsCompletedSuccessfully)
        {
            notifier.Show("Picture copied");
            yield break;
        }
        var reason = work.Exception?.InnerException?.Message ?? "the copy was cancelled";
        Log.Warning($"the picture was not copied: {reason}");
        notifier.Show("The picture was not copied: " + reason);
    }
}
