using Kelvora.App.Common;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Tasks;

namespace Kelvora.App.Export;

/// <summary>
/// Hands the newest capture to the machine's share mechanism through a send intent started from
/// the current activity; with no capture yet, it takes one first. Does nothing in the editor.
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
        var newest = Runtime.Services.Get<ICaptureFiles>().Newest(DataDir);
        if (newest is null) StartTask(CaptureAndSend(), nameof(share_));
        else Send(newest);
    }

    private IEnumerator<Wait?> CaptureAndSend()
    {
        var fileName = take.FileNameNow(Runtime);
        yield return Wait.EndOfFrame;
        var written = Runtime.Services.Get<IScreenCapture>().CaptureToFile(fileName);
        if (!written.IsCompleted) yield return Wait.For(written);
        Send(Path.Combine(DataDir, fileName));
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
