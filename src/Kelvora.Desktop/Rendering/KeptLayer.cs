using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The picture of one cached-layer object and everything under it, at the window's own pixels,
/// with premultiplied alpha: drawn again only when something in it changed. It is only as large
/// as the part of the window its widgets can cover (the sheet beside the column, the controls in
/// theirs), and lies there.
/// </summary>
internal sealed class KeptLayer : IDisposable
{
    private RenderTexture2D _picture;

    public KeptLayer(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    /// <summary>The root of the kept layer drawn into the same picture after this one's, with nothing drawn between them; null for none.</summary>
    public SceneObject? Joined { get; init; }

    /// <summary>Where its root is in the scene's draw order.</summary>
    public int First { get; init; }

    /// <summary>Just past the last object the picture holds, in the scene's draw order.</summary>
    public int End { get; init; }

    /// <summary>The scene's version the picture shows; -1 until it is drawn.</summary>
    public long DrawnVersion { get; private set; } = -1;

    /// <summary>The texture copies its last drawing used.</summary>
    public List<TextureCache.Copy> Textures { get; } = new();

    public RenderTexture2D Picture => _picture;

    /// <summary>Where the picture lies in the window, in its pixels (top-left origin); empty while it holds nothing.</summary>
    public (int X, int Y, int Width, int Height) Rect { get; private set; }

    /// <summary>What its picture is drawn on: clear, unless it is the first thing the window shows.</summary>
    public Color Backdrop { get; init; }

    /// <summary>Where its widgets were drawn in the picture, so a change redraws only their part.</summary>
    public DrawnWidgets Widgets { get; } = new();

    /// <summary>The canvas rectangle round all of <see cref="Widgets"/>: what the picture must hold; null for nothing.</summary>
    public CanvasRect? Extent { get; private set; }

    /// <summary>Notes the rectangle round <see cref="Widgets"/> as they are now.</summary>
    public void Measure()
    {
        CanvasRect? all = null;
        foreach (var (bounds, _) in Widgets.At.Values) all = DirtyRegion.Union(all, bounds);
        Extent = all;
    }

    /// <summary>
    /// Whether the frame shows the layer as its picture; else its objects are drawn straight into
    /// the window (while the window's size changes, or until the picture is drawn at a new size).
    /// </summary>
    public bool Composed { get; set; }

    /// <summary>Whether something in it changed since its picture was drawn.</summary>
    public bool Changed(Scene scene) =>
        Root.SubtreeVersion > DrawnVersion || Joined?.SubtreeVersion > DrawnVersion || scene.WholeVersion > DrawnVersion;

    /// <summary>Whether no part of the picture can be kept: never drawn, invalidated, the whole scene changed, or it must lie elsewhere or be another size.</summary>
    public bool NeedsWholeDrawing(Scene scene, (int X, int Y, int Width, int Height) rect) =>
        DrawnVersion < 0 || scene.WholeVersion > DrawnVersion || Rect != rect;

    /// <summary>Notes that the picture as it is shows the scene at <paramref name="version"/>.</summary>
    public void StillShows(long version) => DrawnVersion = version;

    /// <summary>Makes the next frame draw it again.</summary>
    public void Invalidate() => DrawnVersion = -1;

    /// <summary>
    /// Clears the picture, or only its part <paramref name="limit"/> (window pixels, which the
    /// drawing is then kept to), for a new drawing of the scene at <paramref name="version"/>;
    /// first makes it the size of <paramref name="rect"/>, where it lies in the window. Returns
    /// false, with nothing begun, when <paramref name="rect"/> is empty: the layer draws nothing.
    /// </summary>
    public bool BeginDrawing(long version, (int X, int Y, int Width, int Height) rect, (int X, int Y, int Width, int Height)? limit)
    {
        DrawnVersion = version;
        Textures.Clear();
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            Dispose();
            return false;
        }
        if (_picture.Texture.Width != rect.Width || _picture.Texture.Height != rect.Height)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = ColourTarget.Load(rect.Width, rect.Height);
        }
        Rect = rect;
        Raylib.BeginTextureMode(_picture);
        // The GPU's clear keeps to the scissor: a part drawn again is cleared alone.
        DrawTarget.LimitTo(limit is { } l ? (l.X - rect.X, l.Y - rect.Y, l.Width, l.Height) : null);
        Raylib.ClearBackground(Backdrop);
        return true;
    }

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        Rect = default;
    }
}
