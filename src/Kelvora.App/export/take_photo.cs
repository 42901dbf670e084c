using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Export;

/// <summary>
/// The bridge to the gallery's Java class: encodes a texture as PNG, hands the bytes to the
/// class's "saveImageToGallery" and reports the stored path. One instance for the whole
/// process, made on the first <see cref="Instance"/> over the runtime the host named in
/// <see cref="Use"/>.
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

    public void SaveImageToGallery(Texture texture2D, Action<string> _callbackImagePath)
    {
        var png = _runtime.Services.Get<IPngEncoder>().Encode(texture2D);
        var path = Androidjavaclass.CallStatic<string?>(SaveMethod, png) ?? "";
        _callbackImagePath(path);
        _runtime.Log.Info("==Save image path==" + path);
    }
}
