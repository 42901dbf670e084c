using System.Numerics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The picture of one cached-sprite object and everything under it, just its own size at the
/// window's pixels, with premultiplied alpha: drawn again only when something in it changes, and
/// laid where the object stands now, on whole pixels, when it only moved.
/// </summary>
internal sealed class KeptSprite : IDisposable
{
    private RenderTexture2D _picture;
    private float _scale;
    private Vector2 _objectScale;

    public KeptSprite(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    /// <summary>The scene's version the picture shows; -1 until it is drawn.</summary>
    public long DrawnVersion { get; private set; } = -1;

    /// <summary>The texture copies its last drawing used.</summary>
    public List<TextureCache.Copy> Textures { get; } = new();

    public RenderTexture2D Picture => _picture;

    /// <summary>What it draws, in canvas pixels from its object's corner (see <see cref="Corner"/>); empty when it draws nothing.</summary>
    public CanvasRect Extent { get; private set; }

    /// <summary>The picture's pixel that its object's corner falls on.</summary>
    public (int X, int Y) CornerPixel { get; private set; }

    /// <summary>The point of the object the picture is laid by: its rectangle's top-left corner, in canvas pixels.</summary>
    public static Vector2 Corner(SceneObject obj)
    {
        var rect = obj.Transform.CanvasRect;
        return new Vector2(rect.X, rect.Y);
    }

    public bool IsStale(Scene scene, float scale) =>
        DrawnVersion < 0 || Root.SubtreeVersion > DrawnVersion || scene.WholeVersion > DrawnVersion
        || scale != _scale || Root.Transform.CanvasScale != _objectScale;

    /// <summary>Makes the next frame draw it again.</summary>
    public void Invalidate() => DrawnVersion = -1;

    /// <summary>
    /// Sizes the picture to <paramref name="extent"/> at <paramref name="scale"/> target pixels a
    /// canvas pixel, with a pixel to spare round it, and clears it for a drawing of the scene at
    /// <paramref name="version"/>. Returns where canvas pixels land in it: the offset of the
    /// drawing's camera, in its pixels.
    /// </summary>
    public Vector2 BeginDrawing(long version, float scale, CanvasRect extent)
    {
        DrawnVersion = version;
        _scale = scale;
        _objectScale = Root.Transform.CanvasScale;
        Extent = extent;
        Textures.Clear();
        int left = 1 - (int)MathF.Floor(extent.X * scale), top = 1 - (int)MathF.Floor(extent.Y * scale);
        int width = left + (int)MathF.Ceiling(extent.Right * scale) + 1, height = top + (int)MathF.Ceiling(extent.Bottom * scale) + 1;
        CornerPixel = (left, top);
        if (_picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = ColourTarget.Load(width, height);
        }
        Raylib.BeginTextureMode(_picture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        var corner = Corner(Root);
        return new Vector2(left - corner.X * scale, top - corner.Y * scale);
    }

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
    }
}
