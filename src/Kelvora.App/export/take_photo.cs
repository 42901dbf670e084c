using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Export;

/// <summary>
/// The bridge to the gallery's Java class: encodes a texture as PNG, hands the bytes to the
/// class's "saveImageToGallery" and reports the stored path. One instance for each runtime,
/// made on the first <see cref="Instance"/> from the runtime's frame.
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

    public void SaveImageToGallery(Texture texture2D, Action<string> _callbackImagePath)
    {
        var png = _runtime.Services.Get<IPngEncoder>().Encode(texture2D);
        var path = Androidjavaclass.CallStatic<string?>(SaveMethod, png) ?? "";
        _callbackImagePath(path);
        _runtime.Log.Info("==Save image path==" + path);
    }
}
