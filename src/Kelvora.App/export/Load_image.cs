using Kelvora.App.Common;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Tasks;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Export;

/// <summary>Puts a picture from a web address on an image, as a sprite of the whole picture.</summary>
public sealed class Load_image : Component
{
    /// <summary>The picture shown when the scene sets no address of its own.</summary>
    public const string DefaultUrl = "https://upload.wikimedia.org/wikipedia/commons/4/47/PNG_transparency_demonstration_1.png";

    public const float PixelsPerUnit = 100;

    public Image? img;
    public TextInput? image;
    public string url = DefaultUrl;

    /// <summary>Downloads under way: the busy mark shows while there are any.</summary>
    public int Downloads { get; private set; }

    public void load_photo() => StartTask(img_link(), nameof(img_link));

    public IEnumerator<Wait?> img_link()
    {
        string address = url;
        var download = Runtime.Services.Get<ITextureLoader>().Download(address, ShownSize());
        Downloads++;
        try
        {
            yield return Wait.For(download);
        }
        finally
        {
            Downloads--;
        }
        // A newer press took over: its picture is the one to show.
        if (download.Result.Replaced) yield break;
        // A failed download leaves the image as it was: the user keeps what the sheet showed.
        if (download.Result is not { Texture: { } texture })
        {
            Log.Error($"Failed to load texture url:{address} ({download.Result.Failure})");
            yield break;
        }
        img!.Sprite = Sprite.Whole(texture, pivotX: 0, pivotY: 0, PixelsPerUnit);
    }

    /// <summary>The canvas pixels of the image: a larger picture would only be shrunk to them when drawn.</summary>
    private PictureFit? ShownSize()
    {
        var rect = img!.Transform.CanvasRect;
        return rect.Width >= 1 && rect.Height >= 1 ? new PictureFit((int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height)) : null;
    }
}
