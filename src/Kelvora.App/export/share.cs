using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Tasks;

namespace Kelvora.App.Export;

/// <summary>
/// Hands a picture of the sheet to the machine's share mechanism through a send intent started
/// from the current activity. Each press makes the picture afresh, as a save makes it (no
/// controls, the logo shown), and writes it as a capture file in the data folder; only then
/// is the intent sent. Does nothing in the editor.
/// </summary>
public sealed class share : Component
{
    public const string IntentClass = "android.content.Intent";
    public const string UriClass = "android.net.Uri";

    /// <summary>The intent's type, whatever the format of the file.</summary>
    public const string ImageType = "image/jpeg";

    // Looked up at start, as take looks up share; sending needs nothing of it.
    private take? take;

    protected override void OnStart() => take = Scene.FindComponent<take>();

    public void share_()
    {
        if (Runtime.Services.Get<IPlatform>().IsEditor) return;
        StartTask(ShareTheSheet(), nameof(share_));
    }

    private IEnumerator<Wait?> ShareTheSheet()
    {
        var maker = Scene.FindComponent<save>() ?? throw new InvalidOperationException("the scene has no save component, which makes the sheet's picture");
        bool controlsShown = maker.UI!.ActiveSelf, logoShown = maker.Logo!.ActiveSelf;
        Texture? picture = null;
        try
        {
            var taking = maker.TakeSheetPicture(taken => picture = taken);
            while (taking.MoveNext()) yield return taking.Current;
        }
        finally
        {
            maker.UI.SetActive(controlsShown);
            maker.Logo.SetActive(logoShown);
        }

        var file = Path.Combine(DataDir, take.FileNameNow(Runtime));
        var writer = Runtime.Services.Get<IPictureWriter>();
        // Encoding and writing take a moment: off the frame, so the window keeps answering.
        var writing = Task.Run(() => writer.WritePng(picture!, file));
        yield return Wait.For(writing);
        if (writing.Exception?.InnerException is { } failure)
        {
            Log.Error($"{failure.GetType().Name} in share.share_ on '{Owner.Name}': the picture was not written: {failure.Message}");
            Runtime.Services.Get<INotifier>().Show(new Message("The picture was not shared: " + failure.Message, MessageKind.Failed));
            yield break;
        }
        Send(file);
    }

    private void Send(string file)
    {
        var bridge = Runtime.Services.Get<IJavaBridge>();
        var intentClass = bridge.Class(IntentClass);
        var intent = intentClass.New();
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        var address = bridge.Class(UriClass).CallStatic<IJavaObject>("parse", new Uri(file).AbsoluteUri);
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_STREAM"), address);
        intent.Call("setType", ImageType);
        bridge.CurrentActivity.Call("startActivity", intent);
    }

    private string DataDir => Runtime.Services.Get<AppPaths>().DataDir;
}
