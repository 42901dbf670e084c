using System.Globalization;
using Kelvora.App.Common;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Tasks;

namespace Kelvora.App.Export;

/// <summary>
/// Captures the whole canvas as drawn, controls included, into a PNG file in the data folder
/// named after the moment of the capture; also forwards a share press to the scene's
/// <see cref="share"/>.
/// </summary>
public sealed class take : Component
{
    private share? share;

    protected override void OnStart() => share = Scene.FindComponent<share>();

    public void takeshot() => StartTask(capture(), nameof(capture));

    public void share_() => share?.share_();

    public IEnumerator<Wait?> capture()
    {
        var fileName = FileNameNow(Runtime);
        // The canvas holds this frame's picture once the frame is drawn.
        yield return Wait.EndOfFrame;
        Runtime.Services.Get<IScreenCapture>().CaptureToFile(fileName);
    }

    /// <summary>"capture", the local date and time as dd-MM-yyyy-HH-mm-ss, and ".png".</summary>
    public static string FileName(DateTimeOffset localTime) =>
        "capture" + localTime.ToString("dd-MM-yyyy-HH-mm-ss", CultureInfo.InvariantCulture) + ".png";

    /// <summary>The capture file's name for this moment, by the machine's clock (or the one a test registers).</summary>
    public static string FileNameNow(SceneRuntime runtime) =>
        FileName((runtime.Services.TryGet<TimeProvider>() ?? TimeProvider.System).GetLocalNow());
}
