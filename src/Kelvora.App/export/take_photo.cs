using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Export;

/// <summary>
/// The bridge to the gallery's Java class: encodes a texture as PNG, hands the bytes to the
/// class's "saveImageToGallery" and reports the stored path. Encoding and storing run on a
/// worker, so the frame never waits for them; the report follows on the scene thread. One
/// instance for each runtime, made on the first <see cref="Instance"/> from the runtime's frame.
/// </summary>
public sealed class take_photo
{
    public const string GalleryClass = "com.quillform.android.ActivityControl";
    public const string SaveMethod = "saveImageToGallery";

    private readonly IJavaClass Androidjavaclass;
    private readonly SceneRuntime _runtime;

    private take_photo(SceneRuntime runtime)
    {
        _runtime = runtime;
        Androidjavaclass = runtime.Services.Get<IJavaBridge>().Class(GalleryClass);
    }

    /// <summary>The bridge of the runtime whose frame is running: its Java bridge, PNG encoder and debug log.</summary>
    public static take_photo Instance()
    {
        var runtime = SceneRuntime.Current
            ?? throw new InvalidOperationException("take_photo.Instance() is called from a runtime's frame (or inside its AsCurrent())");
        var bridge = runtime.Services.TryGet<take_photo>();
        if (bridge is null)
        {
            bridge = new take_photo(runtime);
            runtime.Services.Set(bridge);
        }
        return bridge;
    }

    /// <summary>
    /// Encodes <paramref name="texture2D"/> and hands it to the Java class on a worker; then, on
    /// the scene thread, calls <paramref name="_callbackImagePath"/> with the stored path and logs
    /// it. The task ends after the log line, or with the failure of whichever step failed. The
    /// texture's pixels must stay as they are until then (a capture's do).
    /// </summary>
    public Task SaveImageToGallery(Texture texture2D, Action<string> _callbackImagePath)
    {
        var reported = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var encoder = _runtime.Services.Get<IPngEncoder>();
        Task.Run(() =>
        {
            string path;
            try
            {
                var png = encoder.Encode(texture2D);
                path = Androidjavaclass.CallStatic<string?>(SaveMethod, png) ?? "";
            }
            catch (Exception e)
            {
                _runtime.Post(() => reported.SetException(e));
                return;
            }
            _runtime.Post(() =>
            {
                try
                {
                    _callbackImagePath(path);
                    _runtime.Log.Info("==Save image path==" + path);
                    reported.SetResult();
                }
                catch (Exception e)
                {
                    reported.SetException(e);
                }
            });
        });
        return reported.Task;
    }
}
