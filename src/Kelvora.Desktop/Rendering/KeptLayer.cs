using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The picture of one cached-layer object and everything under it, at the window's own pixels,
/// with premultiplied alpha: drawn again only when something in it changed.
/// </summary>
internal sealed class KeptLayer : IDisposable
{
    private RenderTexture2D _picture;

    public KeptLayer(SceneObject root) => Root = root;

    public SceneObject Root { get; }

    /// <summary>The root of the kept layer drawn into the same picture after this one's, with nothing drawn between them; null for none.</summary>
    public SceneObject? Joined { get; init; }

    /// <summary>Just past the last object the picture holds, in the scene's draw order.</summary>
    public int End { get; init; }

    /// <summary>The scene's version the picture shows; -1 until it is drawn.</summary>
    public long DrawnVersion { get; private set; } = -1;

    /// <summary>The texture copies its last drawing used.</summary>
    public List<TextureCache.Copy> Textures { get; } = new();

    public RenderTexture2D Picture => _picture;

    /// <summary>What its picture is drawn on: clear, unless it is the first thing the window shows.</summary>
    public Color Backdrop { get; init; }

    /// <summary>Where its widgets were drawn in the picture, so a change redraws only their part.</summary>
    public DrawnWidgets Widgets { get; } = new();

    /// <summary>
    /// Whether the frame shows the layer as its picture; else its objects are drawn straight into
    /// the window (while the window's size changes, or until the picture is drawn at a new size).
    /// </summary>
    public bool Composed { get; set; }

    /// <summary>Whether the picture has been drawn at this size.</summary>
    public bool HasSize(int width, int height) => _picture.Texture.Width == width && _picture.Texture.Height == height;

    public bool IsStale(Scene scene, int width, int height) =>
        Root.SubtreeVersion > DrawnVersion || Joined?.SubtreeVersion > DrawnVersion || NeedsWholeDrawing(scene, width, height);

    /// <summary>Whether no part of the picture can be kept: never drawn, invalidated, the whole scene changed, or a new size.</summary>
    public bool NeedsWholeDrawing(Scene scene, int width, int height) =>
        DrawnVersion < 0 || scene.WholeVersion > DrawnVersion || !HasSize(width, height);

    /// <summary>Notes that the picture as it is shows the scene at <paramref name="version"/>.</summary>
    public void StillShows(long version) => DrawnVersion = version;

    /// <summary>Makes the next frame draw it again.</summary>
    public void Invalidate() => DrawnVersion = -1;

    /// <summary>
    /// Clears the picture, or only its part <paramref name="limit"/> (which the drawing is then
    /// kept to), for a new drawing of the scene at <paramref name="version"/>; sizes it to the target first.
    /// </summary>
    public void BeginDrawing(long version, int width, int height, (int X, int Y, int Width, int Height)? limit)
    {
        if (!HasSize(width, height))
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = ColourTarget.Load(width, height);
        }
        DrawnVersion = version;
        Textures.Clear();
        Raylib.BeginTextureMode(_picture);
        // The GPU's clear keeps to the scissor: a part drawn again is cleared alone.
        DrawTarget.LimitTo(limit);
        Raylib.ClearBackground(Backdrop);
    }

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
    }
}
