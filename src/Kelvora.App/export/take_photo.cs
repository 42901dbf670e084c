using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Export;

/// <summary>
/// The bridge to the gallery's Java class: encodes a texture as PNG, hands the bytes to the
/// class's "saveImageToGallery" and reports the stored path. Encoding and storing run on a
/// worker, so the frame never waits for them; the report follows on the scene thread. One
/// instance for the whole process, made on the first <see cref="Instance"/> over the runtime
/// the host named in <see cref="Use"/>.
/// </summary>
public sealed class take_photo
{
    public const string GalleryClass = "com.quillform.android.ActivityControl";
    public const string SaveMethod = "saveImageToGallery";

    private static SceneRuntime? _host;
    private static take_photo? take_;

    private readonly IJavaClass Androidjavaclass;
    private readonly SceneRuntime _runtime;

    private take_photo(SceneRuntime runtime)
    {
        _runtime = runtime;
        Androidjavaclass = runtime.Services.Get<IJavaBridge>().Class(GalleryClass);
    }

    /// <summary>
    /// Names the runtime whose Java bridge, PNG encoder and debug log the bridge uses: the host
    /// calls it once at start. A later call forgets the instance made before (tests do that).
    /// </summary>
    public static void Use(SceneRuntime runtime)
    {
        _host = runtime;
        take_ = null;
    }

    public static take_photo Instance() =>
        take_ ??= new take_photo(_host ?? throw new InvalidOperationException("no runtime for the gallery bridge: the host calls take_photo.Use at start"));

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
