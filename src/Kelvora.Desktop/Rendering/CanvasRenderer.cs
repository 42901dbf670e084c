using System.Numerics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Platform;
using Raylib_cs;
using Kelvora.Desktop.Text;
using Image = Kelvora.Engine.Widgets.Image;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// Draws the scene straight into the window at the window's own pixels (times the monitor's
/// scale), through the one <see cref="SceneView"/> that maps canvas pixels to window pixels.
/// Objects marked as cached layers are kept as pictures and drawn again only when something in
/// them changed, so a drag redraws only what moves. While the window's size changes they are
/// drawn straight into the window instead, and their pictures are drawn again once it has
/// settled, one a frame. Nothing is drawn at all while nothing changed. A capture draws the
/// scene afresh into an offscreen target of the canvas's own size.
/// </summary>
public sealed class CanvasRenderer : IRenderer, IDisposable
{
    private static readonly Color Letterbox = new(6, 10, 20, 255);
    private const int GlZero = 0, GlOne = 1, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly SceneRuntime _runtime;
    private readonly ITextDrawer _text;
    private readonly TextureCache _textures = new();
    private readonly List<IOverlay> _overlays = new();
    private readonly List<IOverlay> _windowOverlays = new();
    private readonly Dictionary<SceneObject, KeptLayer> _layers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, KeptSprite> _sprites = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextLabel, BrokenLines> _lines = new(ReferenceEqualityComparer.Instance);
    private Scene? _scene;
    private int[] _subtreeEnd = [];
    // The widgets drawn over and between the kept layers, each frame.
    private readonly DrawnWidgets _live = new();
    private readonly List<Widget> _gone = new();
    // What this frame draws again in the window, and what one kept layer draws again in its picture.
    private readonly DirtyRegion _dirty = new();
    private readonly DirtyRegion _layerDirty = new();
    private readonly List<(int X, int Y, int Width, int Height)> _parts = new();
    // The part of the canvas being drawn again in the window (a little more, to whole pixels): a kept picture wholly outside it is not laid.
    private CanvasRect? _drawing;
    // The canvas rows of the picture band being drawn: a widget wholly outside them costs the driver as much as one inside.
    private CanvasRect? _band;
    private readonly SubBufferPresent? _subBuffer = SubBufferPresent.ForCurrentWindow();
    private Shown _presented;
    // The framebuffer's size at the last swap. Partial presents copy out of the back buffer,
    // which the driver resizes only on a swap: a new window size swaps once, and the frame
    // after it is drawn whole, as a swap leaves the back buffer undefined.
    private (int Width, int Height) _swappedSize;
    private bool _backBufferUndefined = true;
    private bool _invalidated = true;
    // The last frame drew some kept layer's objects straight into the window.
    private bool _drewStraight;
    // The window's size and since when it has been so: while it changes, drawing the kept
    // layers' pictures at each size would only make every frame slower.
    private const double SettleSeconds = 0.2;
    private (int Width, int Height) _seenSize;
    private double _seenSince;
    private bool _heapKept;
    // The monitor's scale at the frame being drawn: the window's pixels to one of its units.
    private float _pixelsPerWindowPixel = 1;
    private readonly List<CanvasPicture> _pictures = new();
    private const long TrimAfterBytes = 2 << 20;
    private long _freedSinceTrim;

    public CanvasRenderer(SceneRuntime runtime, ITextDrawer text)
    {
        _runtime = runtime;
        _text = text;
    }

    /// <summary>Places the scene in a window of a given size; the letterbox unless a layout says otherwise.</summary>
    public Func<Vector2, Vector2, SceneView> Layout { get; set; } = SceneView.Letterbox;

    /// <summary>The canvas's size in pixels: the size of every capture.</summary>
    public Vector2 CanvasSize => _runtime.CanvasSize;

    /// <summary>Where the scene sits in the window now.</summary>
    public SceneView View => Layout(WindowSize, ViewSize);

    /// <summary>Where a modal layer (an advert, the chooser, the shortcuts) sits: the canvas's shape in the middle of the window, whatever the layout.</summary>
    public SceneView ModalView => SceneView.Letterbox(WindowSize, _runtime.CanvasSize);

    /// <summary>Whether a modal layer covers the window: then the pointer is read where it is drawn.</summary>
    public bool ModalShown => AnyModal(_overlays) || AnyModal(_windowOverlays);

    /// <summary>How the pointer and the window tests map canvas pixels to the window now: the modal layer's way while one shows, else the scene's.</summary>
    private SceneView InputView => ModalShown ? ModalView : View;

    private static Vector2 WindowSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>What the window shows of the scene, in canvas pixels: the canvas, and the column of controls beside it when the scene has one.</summary>
    private Vector2 ViewSize => new(_scene?.ViewWidth ?? _runtime.CanvasSize.X, _runtime.CanvasSize.Y);

    /// <summary>Where the picture of the kept layer <paramref name="root"/> lies in the window, in its pixels; null while it holds none.</summary>
    internal (int X, int Y, int Width, int Height)? PictureOf(SceneObject root) =>
        _layers.TryGetValue(root, out var layer) && layer.Rect.Width > 0 ? layer.Rect : null;

    /// <summary>Whether the last frame drawn showed a kept layer's objects straight rather than its picture.</summary>
    internal bool DrewStraight => _drewStraight;

    /// <summary>Full-screen layers the host draws over the scene, into captures too (adverts).</summary>
    public void AddOverlay(IOverlay overlay) => _overlays.Add(overlay);

    /// <summary>Layers drawn over the scene in the window only (messages), so captures never hold them.</summary>
    public void AddWindowOverlay(IOverlay overlay) => _windowOverlays.Add(overlay);

    /// <summary>Where the canvas sits in the window, in window pixels (the modal layer's canvas while one shows).</summary>
    public Rectangle CanvasInWindow() => InputView.Area(_runtime.CanvasSize);

    public Vector2 CanvasToWindow(Vector2 canvas) => InputView.ToWindow(canvas);

    public Vector2 WindowToCanvas(Vector2 window) => InputView.ToCanvas(window);

    /// <summary>Takes the frame's scene; it is drawn when the frame is presented, and only if something changed.</summary>
    public void Render(Scene scene)
    {
        if (scene == _scene) return;
        // A picture asked for but not yet drawn was of the scene that went: it is not drawn of this one.
        for (int i = _pictures.Count - 1; i >= 0; i--)
        {
            if (_pictures[i].Drawn) continue;
            _pictures[i].Dispose();
            _pictures[i].Done.SetException(new InvalidOperationException("the scene changed before its picture was drawn"));
            _pictures.RemoveAt(i);
        }
        _scene = scene;
        _subtreeEnd = SubtreeEnds(scene);
        _lines.Clear();
        _live.At.Clear();
        _invalidated = true;
        foreach (var layer in _layers.Values) layer.Dispose();
        _layers.Clear();
        foreach (var sprite in _sprites.Values) sprite.Dispose();
        _sprites.Clear();
        var order = scene.TreeOrder;
        SceneObject? joined = null;
        for (int i = 0; i < order.Count; i++)
        {
            var obj = order[i];
            if (obj == joined) continue;
            if (obj.CachedLayer)
            {
                joined = NextLayerWithNothingBetween(order, _subtreeEnd[i]);
                _layers[obj] = new KeptLayer(obj)
                {
                    // The first thing drawn lies over the window's own colour: its picture is drawn on
                    // that colour, opaque, and replaces the window's pixels rather than lying over them.
                    Backdrop = i == 0 ? Letterbox : default,
                    // A kept layer drawn straight after it goes into the same picture: one picture
                    // less to lay over every part of the window drawn again.
                    Joined = joined,
                    First = i,
                    End = _subtreeEnd[joined is null ? i : IndexOf(order, joined)],
                };
            }
            // Inside a kept layer a sprite is drawn into the layer's picture like the rest of it.
            else if (obj.CachedSprite && !InKeptLayer(obj)) _sprites[obj] = new KeptSprite(obj);
        }
    }

    /// <summary>The kept layer that starts at <paramref name="from"/> or after objects that draw nothing of their own (its parents, say); null if something drawn comes first.</summary>
    private static SceneObject? NextLayerWithNothingBetween(IReadOnlyList<SceneObject> order, int from)
    {
        for (int i = from; i < order.Count; i++)
        {
            var obj = order[i];
            if (obj.CachedLayer) return obj;
            if (obj.CachedSprite) return null;
            foreach (var component in obj.Components)
                if (component is Widget) return null;
        }
        return null;
    }

    /// <summary>Whether the first kept layer's opaque picture is laid over all of <paramref name="part"/> (window pixels) this frame, so the window need not be cleared there.</summary>
    private bool BottomLayerCovers(Scene scene, (int X, int Y, int Width, int Height) part)
    {
        if (scene.TreeOrder.Count == 0 || scene.TreeOrder[0] is not { ActiveInHierarchy: true } first || !_layers.TryGetValue(first, out var layer)
            || !layer.Composed || layer.Backdrop.A != 255 || !InDrawing(layer))
            return false;
        var r = layer.Rect;
        return r.X <= part.X && r.Y <= part.Y && r.X + r.Width >= part.X + part.Width && r.Y + r.Height >= part.Y + part.Height;
    }

    private static bool InKeptLayer(SceneObject obj)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
            if (o.CachedLayer) return true;
        return false;
    }

    public void Present()
    {
        PresentWindow();
        // After the window's present: a picture's work never holds back the frame the window shows.
        TakePictures();
    }

    private void PresentWindow()
    {
        // What the screen lost is sent again whole, from the back buffer drawn whole once more.
        if (_subBuffer?.Exposed() == true) _backBufferUndefined = true;
        if (_scene is not { } scene)
        {
            Raylib.PollInputEvents();
            return;
        }
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int pixelWidth = Raylib.GetRenderWidth(), pixelHeight = Raylib.GetRenderHeight();
        bool sizeChanging = SizeChanging(pixelWidth, pixelHeight);
        // Until the kept pictures are drawn again, every frame draws all of the scene.
        bool drawingAll = sizeChanging || _drewStraight;
        if (drawingAll != _heapKept) NativeHeap.KeepFreedTop(_heapKept = drawingAll);
        var now = new Shown(scene.Version, CaretVisible(), _runtime.Ui.KeyboardFocus, OverlayVersion(_overlays), OverlayVersion(_windowOverlays), window);
        // The frame after a swap is drawn too: the driver sizes its buffer at a swap, so the frame
        // that swapped at a new size may have been drawn into the buffer of the old one.
        bool news = now != _presented || _invalidated || _backBufferUndefined || Raylib.IsWindowResized();
        if (!news && !(_drewStraight && !sizeChanging))
        {
            // Nothing new to show: read the input and leave the window's picture as it is.
            Raylib.PollInputEvents();
            return;
        }
        if (now.KeyboardFocus != _presented.KeyboardFocus || _invalidated)
        {
            foreach (var layer in _layers.Values) layer.Invalidate();
            foreach (var sprite in _sprites.Values) sprite.Invalidate();
        }
        else if (now.CaretOn != _presented.CaretOn && _runtime.Ui.Focused is { } focused)
            InvalidateLayersAbove(focused.Owner);

        var view = Layout(window, ViewSize);
        float pixelsPerWindowPixel = _pixelsPerWindowPixel = window.X > 0 ? pixelWidth / window.X : 1;
        var target = new DrawTarget(view.Scale * pixelsPerWindowPixel, view.Offset.X * pixelsPerWindowPixel, view.Offset.Y * pixelsPerWindowPixel, pixelHeight, TopRowFirst: false);
        var camera = view.Camera(pixelsPerWindowPixel);
        _textures.DrawingAt(target.Scale);
        bool resized = (pixelWidth, pixelHeight) != _swappedSize;
        bool whole = _invalidated || _backBufferUndefined || resized || _subBuffer is null || now.Window != _presented.Window || now.KeyboardFocus != _presented.KeyboardFocus
            || now.CaretOn != _presented.CaretOn || now.OverlayVersion != _presented.OverlayVersion
            || now.WindowOverlayVersion != _presented.WindowOverlayVersion || _runtime.Ui.OpenDropdown is not null;
        _dirty.Clear();
        var order = scene.TreeOrder;
        bool straight = false, redrawn = false;
        foreach (var layer in _layers.Values)
        {
            if (!layer.Root.ActiveInHierarchy)
            {
                // Hidden (the controls while a picture is taken), it holds no window-sized picture: it is drawn afresh when shown.
                layer.Dispose();
                // Where it showed is drawn again without it, once.
                foreach (var (bounds, _) in layer.Widgets.At.Values) _dirty.Add(bounds);
                layer.Widgets.At.Clear();
                layer.Measure();
                continue;
            }
            // Where its widgets are now, and what of them changed since its picture was drawn.
            bool changed = layer.Changed(scene);
            _layerDirty.Clear();
            if (changed)
            {
                Changed(layer.Widgets, order, layer.First, layer.End, layer.DrawnVersion, skipLayers: false, _layerDirty);
                layer.Measure();
            }
            // The window pixels its picture must hold: round every widget it draws.
            var rect = ToPixels(layer.Extent, target, pixelWidth, pixelHeight);
            if (rect.Width <= 0 || rect.Height <= 0) rect = default;
            // A picture drawn whole costs as much as drawing its objects straight into the window,
            // and composing it comes on top: none is drawn while the window's size changes, then
            // one a frame, and the frame draws the objects of those not drawn yet straight.
            bool needsWhole = layer.NeedsWholeDrawing(scene, rect);
            layer.Composed = !needsWhole || !(sizeChanging || redrawn);
            if (!layer.Composed)
            {
                straight = true;
                // Its widgets were noted where they are now, not where its picture shows them: the picture is of no more use.
                if (changed) layer.Invalidate();
                continue;
            }
            if (!changed && !needsWhole) continue;
            redrawn |= needsWhole;
            if (needsWhole)
            {
                DrawLayer(scene, layer, target, camera, rect, null);
                whole = true;
            }
            else if (_layerDirty.Bounds is { } dirty)
            {
                // A label's new text (the countdown's, say): the layer's picture is drawn again there only.
                DrawLayer(scene, layer, target, camera, rect, ToPixels(dirty, target, pixelWidth, pixelHeight));
                _dirty.Add(dirty);
            }
            else
            {
                // What changed in it shows nowhere (a hidden control's state): the picture stands.
                layer.StillShows(scene.Version);
            }
        }
        // What the moving parts covered and cover now: all a frame that keeps the rest need draw.
        Changed(_live, order, 0, order.Count, _presented.SceneVersion, skipLayers: true, _dirty);
        DrawSprites(scene, order, target);
        _presented = now;
        _invalidated = false;
        if (!news && (straight || redrawn))
        {
            // Only a picture was drawn: the window shows this scene already, straight, and composing waits for the next frame.
            Raylib.PollInputEvents();
            return;
        }
        // A straight frame's pixels differ from a composed one's in the last bit: the frame after it is whole.
        whole |= straight || _drewStraight;
        _drewStraight = straight;
        _parts.Clear();
        if (whole) _parts.Add((0, 0, pixelWidth, pixelHeight));
        else
            foreach (var dirty in _dirty.Parts)
                if (ToPixels(dirty, target, pixelWidth, pixelHeight) is { Width: > 0, Height: > 0 } part) _parts.Add(part);
        if (_parts.Count == 0)
        {
            Raylib.PollInputEvents();
            return;
        }

        Raylib.BeginDrawing();
        var modal = ModalView;
        var modalTarget = target with { Scale = modal.Scale * pixelsPerWindowPixel, OffsetX = modal.Offset.X * pixelsPerWindowPixel, OffsetY = modal.Offset.Y * pixelsPerWindowPixel };
        foreach (var part in _parts)
        {
            // Each part drawn whole within its own limits: what lies in two of them comes out the same in both.
            DrawTarget.Current = target;
            DrawTarget.LimitTo(whole ? null : part);
            _drawing = whole ? null : InCanvas(part, target);
            if (!BottomLayerCovers(scene, part)) Raylib.ClearBackground(Letterbox);
            DrawScene(scene, view.Camera(), window, keptLayers: true);
            DrawOverlays(_overlays, window, (view, target), (modal, modalTarget));
            DrawOverlays(_windowOverlays, window, (view, target), (modal, modalTarget));
        }
        _drawing = null;
        DrawTarget.Current = target;
        DrawTarget.LimitTo(null);
        if (_subBuffer is { } sub && !resized && !sub.SizeMayDiffer())
        {
            foreach (var part in _parts) sub.Present(part.X, pixelHeight - part.Y - part.Height, part.Width, part.Height);
            Raylib.PollInputEvents();
            _backBufferUndefined = false;
        }
        else
        {
            Raylib.EndDrawing();
            _swappedSize = (pixelWidth, pixelHeight);
            _backBufferUndefined = _subBuffer is not null;
        }
        // Every drawn frame, whole or in part, draws, composes or (a picture wholly outside the parts
        // drawn) touches every texture the window shows: what none used is a look no longer shown.
        _freedSinceTrim += _textures.ReleaseUnused();
        if (_freedSinceTrim > TrimAfterBytes)
        {
            // Textures under a megabyte (a closed panel's shirts and thumbnails) live among the
            // driver's small blocks: their pages go back only when asked for.
            NativeHeap.ReturnFreePages();
            _freedSinceTrim = 0;
        }
    }

    /// <summary>Whether the window's size changed within the last <see cref="SettleSeconds"/> (its first size is no change).</summary>
    private bool SizeChanging(int width, int height)
    {
        double time = _runtime.Clock.UnscaledTime;
        if ((width, height) != _seenSize)
        {
            bool first = _seenSize == default;
            _seenSize = (width, height);
            _seenSince = first ? double.NegativeInfinity : time;
        }
        return time - _seenSince < SettleSeconds;
    }

    /// <summary>
    /// Draws the overlays shown over the window: a modal one fills the whole window with its
    /// backdrop and lies in the canvas's shape in the window's middle, the others lie where the
    /// scene is.
    /// </summary>
    private void DrawOverlays(List<IOverlay> overlays, Vector2 window, (SceneView View, DrawTarget Target) scene, (SceneView View, DrawTarget Target) modal)
    {
        foreach (var overlay in overlays)
        {
            if (!overlay.Visible) continue;
            var (view, target) = scene;
            if (overlay.WindowBackdrop is { } backdrop)
            {
                Raylib.DrawRectangleV(Vector2.Zero, window, backdrop);
                (view, target) = modal;
            }
            DrawTarget.Current = target;
            Raylib.BeginMode2D(view.Camera());
            CanvasBlend.Begin();
            overlay.Draw(_text, _textures);
            Raylib.EndBlendMode();
            Raylib.EndMode2D();
        }
    }

    private static bool AnyModal(List<IOverlay> overlays)
    {
        foreach (var overlay in overlays)
            // The backdrop first: a layer that is not modal may ask this from its own Visible (the messages do).
            if (overlay.WindowBackdrop is not null && overlay.Visible) return true;
        return false;
    }

    /// <summary>
    /// Notes where each shown widget of <paramref name="order"/>[<paramref name="first"/>..<paramref name="end"/>)
    /// is drawn now, the kept layers' own left out when <paramref name="skipLayers"/>, and adds to
    /// <paramref name="changed"/> where anything moved, changed, came or went since <paramref name="since"/>.
    /// </summary>
    private void Changed(DrawnWidgets drawn, IReadOnlyList<SceneObject> order, int first, int end, long since, bool skipLayers, DirtyRegion changed)
    {
        long stamp = ++drawn.Stamp;
        var at = drawn.At;
        for (int i = first; i < end; i++)
        {
            var obj = order[i];
            if (!obj.ActiveInHierarchy)
            {
                i = _subtreeEnd[i] - 1;
                continue;
            }
            if (skipLayers && obj.CachedLayer && _layers.TryGetValue(obj, out var kept))
            {
                i = kept.End - 1;
                continue;
            }
            var components = obj.Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is not Widget { Enabled: true } widget || DrawsNothing(widget)) continue;
                var bounds = Bounds(widget);
                if (!at.TryGetValue(widget, out var was)) changed.Add(bounds);
                else if (was.Bounds != bounds || obj.OwnVersion > since)
                {
                    changed.Add(was.Bounds);
                    changed.Add(bounds);
                }
                at[widget] = (bounds, stamp);
            }
        }
        _gone.Clear();
        foreach (var (widget, was) in at)
            if (was.Stamp != stamp) _gone.Add(widget);
        foreach (var widget in _gone)
        {
            changed.Add(at[widget].Bounds);
            at.Remove(widget);
        }
    }

    /// <summary>A widget that draws nothing as it is (a clear pill, an empty label) is as good as absent: where it lies need not be drawn again.</summary>
    private static bool DrawsNothing(Widget widget) => widget switch
    {
        Image image => image.Tint.A <= 0,
        TextLabel label => label.Text.Length == 0 || label.Color.A <= 0,
        PictureView view => view.Texture is null,
        _ => false,
    };

    /// <summary>A widget's rectangle with room for what it draws beyond it: text wider than its box, outlines, rings, knobs.</summary>
    private CanvasRect Bounds(Widget widget)
    {
        var rect = widget.Transform.CanvasRect;
        float margin = 10;
        if (widget is TextLabel label && label.Text.Length > 0)
        {
            float size = label.FontSize * label.Transform.CanvasScale.Y;
            var lines = LinesOf(label, rect.Width, size, label.Font.Slot);
            float widest = lines.Widest;
            float tall = size * TextLabel.LineSpacing * lines.Lines.Count;
            float extraX = MathF.Max(0, widest - rect.Width), extraY = MathF.Max(0, tall - rect.Height);
            // Text taller than its box lies centred on it, or, wrapped, from its top down.
            float top = label.Wrap ? rect.Y : rect.Y - extraY / 2;
            rect = new CanvasRect(rect.X - extraX, top, rect.Width + 2 * extraX, rect.Height + extraY);
            margin += label.Outline * label.Transform.CanvasScale.Y;
        }
        else if (widget is Slider)
        {
            margin += rect.Height * 0.5f;
        }
        return new CanvasRect(rect.X - margin, rect.Y - margin, rect.Width + 2 * margin, rect.Height + 2 * margin);
    }

    /// <summary>The canvas rectangle that target pixels <paramref name="part"/> show.</summary>
    private static CanvasRect InCanvas((int X, int Y, int Width, int Height) part, DrawTarget t) =>
        new((part.X - t.OffsetX) / t.Scale, (part.Y - t.OffsetY) / t.Scale, part.Width / t.Scale, part.Height / t.Scale);

    /// <summary>Whether what <paramref name="bounds"/> holds may show in the part of the window being drawn.</summary>
    private bool InDrawing(CanvasRect bounds) => _drawing is not { } part || DirtyRegion.Overlap(part, bounds);

    /// <summary>A canvas rectangle as whole target pixels (top-left origin) covering it, inside the target.</summary>
    private static (int X, int Y, int Width, int Height) ToPixels(CanvasRect? rect, DrawTarget t, int width, int height)
    {
        if (rect is not { } r) return (0, 0, 0, 0);
        int left = Math.Clamp((int)MathF.Floor(t.OffsetX + r.X * t.Scale) - 1, 0, width);
        int top = Math.Clamp((int)MathF.Floor(t.OffsetY + r.Y * t.Scale) - 1, 0, height);
        int right = Math.Clamp((int)MathF.Ceiling(t.OffsetX + r.Right * t.Scale) + 1, 0, width);
        int bottom = Math.Clamp((int)MathF.Ceiling(t.OffsetY + r.Bottom * t.Scale) + 1, 0, height);
        return (left, top, right - left, bottom - top);
    }

    /// <summary>Where a picture's rows go as they are read back, a band at a time, top band first.</summary>
    public interface IPictureRows
    {
        /// <summary>Whether <see cref="Room"/> would give room now, without waiting.</summary>
        bool HasRoom { get; }

        /// <summary>Room (waited for, if need be) for <paramref name="count"/> rows from canvas row <paramref name="firstRow"/> on, RGBA8, top row first.</summary>
        Span<byte> Room(int firstRow, int count);

        /// <summary>The rows room was last given for are read into it.</summary>
        void Read(int firstRow, int count);
    }

    // A picture is drawn in this many bands, each through a target of its own and all from the
    // same frame's scene, then read back a band at a time at the frames after, each target let go
    // once read: the whole picture never waits in memory as pixels.
    private const int PictureBands = 6;

    /// <summary>
    /// Draws the scene as it is now, overlays included and window-only layers left out, at the
    /// canvas's own size, band after band, each read back into <paramref name="into"/> (top row
    /// first, the order pictures and PNG files use).
    /// </summary>
    public void DrawCanvas(IPictureRows into)
    {
        var picture = StartPicture(into, preview: null);
        try
        {
            picture.MakeTargets();
            DrawBands(picture);
            ReadBands(picture, wait: true);
        }
        finally
        {
            picture.Dispose();
        }
    }

    /// <summary>
    /// The picture <see cref="DrawCanvas"/> takes, spread over frames so that none is long, each
    /// step after a frame's window is presented: its targets are made at this frame's present
    /// (the software driver takes a good part of a frame for them), the scene is drawn into all
    /// of them at the next, and the bands are read back at the presents after, once the driver
    /// has drawn them and their rows find room. With <paramref name="preview"/>, the GPU also
    /// keeps the picture at half its size as that texture's copy, so showing it reduced never
    /// needs its pixels. The task ends once every band is read.
    /// </summary>
    public Task DrawCanvasLater(IPictureRows into, Texture? preview = null)
    {
        var picture = StartPicture(into, preview);
        picture.Frame = _runtime.FrameCount;
        _pictures.Add(picture);
        return picture.Done.Task;
    }

    private CanvasPicture StartPicture(IPictureRows into, Texture? preview)
    {
        if (_scene is null) throw new InvalidOperationException("there is no scene to draw");
        int width = (int)_runtime.CanvasSize.X, height = (int)_runtime.CanvasSize.Y;
        bool halved = preview is not null && width % 2 == 0 && height % 2 == 0 && (preview.Width, preview.Height) == (width, height);
        return new CanvasPicture(width, height, PictureBands, halved, into, preview);
    }

    /// <summary>Draws every band of the picture into its target.</summary>
    private void DrawBands(CanvasPicture picture)
    {
        for (int band = 0; band < picture.Bands; band++)
        {
            DrawBand(picture.Targets[band], band * picture.BandRows);
            picture.Fences[band] = Gl.Fence();
        }
    }

    /// <summary>
    /// Reads the bands not read yet, in order; unless <paramref name="wait"/>, only while the
    /// driver has drawn them and their rows have room at once, leaving the rest for a later
    /// frame. Once all are read, hands the half-sized copy to the texture cache as the preview's,
    /// and says so.
    /// </summary>
    private bool ReadBands(CanvasPicture picture, bool wait)
    {
        for (int band = picture.Unread; band < picture.Bands; band++)
        {
            if (!wait && !(Gl.HasPassed(picture.Fences[band]) && picture.Into.HasRoom)) return false;
            ReadBand(picture, band);
        }
        if (picture.Half is { } half && picture.Preview is { } preview)
        {
            // The framebuffer goes; its colour texture stays, as the preview's reduced copy.
            Rlgl.UnloadFramebuffer(half.Id);
            picture.Half = null;
            _textures.Adopt(preview, half.Texture, level: 1);
        }
        return true;
    }

    /// <summary>Draws canvas rows from <paramref name="top"/> into the band's target, upside down so they read back top row first.</summary>
    private void DrawBand(RenderTexture2D band, int top)
    {
        int width = band.Texture.Width, rows = band.Texture.Height;
        Raylib.BeginTextureMode(band);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, top, top + rows, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Mirrored, every shape turns the other way round: none may be culled for it.
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(Color.Black);
        DrawTarget.Current = new DrawTarget(1, 0, -top, rows, TopRowFirst: true);
        _band = new CanvasRect(0, top, width, rows);
        DrawScene(_scene!, new Camera2D(Vector2.Zero, Vector2.Zero, 0, 1), _runtime.CanvasSize, keptLayers: false);
        _band = null;
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>Averages the band's <paramref name="rows"/> two by two into the half-sized copy, where they lie from <paramref name="top"/> / 2.</summary>
    private static void Halve(RenderTexture2D band, RenderTexture2D half, int top, int rows)
    {
        int width = half.Texture.Width, height = half.Texture.Height;
        Raylib.BeginTextureMode(half);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        // Each pixel is sampled where four of the band's meet: bilinear filtering averages them.
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(band.Texture, new Rectangle(0, 0, band.Texture.Width, rows), new Rectangle(0, top / 2, width, rows / 2), Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>Takes each picture asked for a step on: makes its targets, draws it, or reads its bands and ends its task.</summary>
    private void TakePictures()
    {
        for (int i = 0; i < _pictures.Count; i++)
        {
            var picture = _pictures[i];
            try
            {
                if (!picture.Made) picture.MakeTargets();
                // Drawn at the present after the one of the frame that asked for it.
                if (picture.Frame >= _runtime.FrameCount) continue;
                picture.Frame = _runtime.FrameCount;
                if (!picture.Drawn)
                {
                    DrawBands(picture);
                    // Handed to the driver now, so it draws the bands while the next frame comes.
                    Gl.Flush();
                    picture.Drawn = true;
                    continue;
                }
                // Bands the driver is still drawing, or whose rows would wait for room, stay in their targets until a later frame.
                if (!ReadBands(picture, wait: false)) continue;
                picture.Done.SetResult();
            }
            catch (Exception e)
            {
                picture.Done.SetException(e);
            }
            _pictures.RemoveAt(i--);
            picture.Dispose();
        }
    }

    /// <summary>Reads band <paramref name="band"/> back from its target into the picture's rows, halves it into the preview's copy, and lets the target go.</summary>
    private static unsafe void ReadBand(CanvasPicture picture, int band)
    {
        var target = picture.Targets[band];
        int width = target.Texture.Width, rows = picture.RowsOf(band), top = band * picture.BandRows;
        var room = picture.Into.Room(top, rows);
        if (room.Length < width * rows * 4) throw new InvalidOperationException($"{rows} rows of {width} RGBA8 pixels need {width * rows * 4} bytes, not {room.Length}");
        Rlgl.EnableFramebuffer(target.Id);
        fixed (byte* into = room) Gl.ReadPixels(0, 0, width, rows, into);
        Rlgl.DisableFramebuffer();
        picture.Into.Read(top, rows);
        picture.Unread = band + 1;
        // Drawn by now, the band halves without waiting for the driver.
        if (picture.Half is { } half) Halve(target, half, top, rows);
        picture.LetGo(band);
    }

    /// <summary>Uploads artwork before its first draw (see <see cref="TextureCache.Preload"/>).</summary>
    public void Preload(Texture texture) => _textures.Preload(texture);

    /// <summary>Makes the next frame draw everything and present, whatever changed.</summary>
    public void Invalidate() => _invalidated = true;

    public void Dispose()
    {
        foreach (var picture in _pictures)
        {
            picture.Dispose();
            picture.Done.SetCanceled();
        }
        _pictures.Clear();
        foreach (var layer in _layers.Values) layer.Dispose();
        _layers.Clear();
        foreach (var sprite in _sprites.Values) sprite.Dispose();
        _sprites.Clear();
        _textures.Dispose();
    }

    /// <summary>A picture of the canvas on its way: its bands' targets, its half-sized copy, where its rows go, and the frame of its last step.</summary>
    private sealed class CanvasPicture : IDisposable
    {
        private readonly int _width, _height;
        private readonly bool _halved;

        public CanvasPicture(int width, int height, int bands, bool halved, IPictureRows into, Texture? preview)
        {
            (_width, _height, _halved, Into, Preview) = (width, height, halved, into, preview);
            // Even, so each band halves into whole rows of the preview.
            BandRows = Math.Min(height, ((height + bands - 1) / bands + 1) & ~1);
            Bands = (height + BandRows - 1) / BandRows;
            Targets = new RenderTexture2D[Bands];
            Fences = new nint[Bands];
        }

        /// <summary>Each band's target, while it is made and not yet let go (else its id is 0).</summary>
        public RenderTexture2D[] Targets { get; }
        /// <summary>Each band's mark in the driver's commands, once it is drawn.</summary>
        public nint[] Fences { get; }
        public int Bands { get; }
        public int BandRows { get; }
        public RenderTexture2D? Half { get; set; }
        public IPictureRows Into { get; }
        public Texture? Preview { get; }
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public long Frame { get; set; }
        public bool Made { get; private set; }
        public bool Drawn { get; set; }
        /// <summary>The first band not read back yet.</summary>
        public int Unread { get; set; }

        /// <summary>Makes the bands' targets, and the half-sized copy's when the picture has a preview.</summary>
        public void MakeTargets()
        {
            for (int band = 0; band < Bands; band++)
            {
                Targets[band] = ColourTarget.Load(_width, BandRows);
                if (_halved) Raylib.SetTextureFilter(Targets[band].Texture, TextureFilter.Bilinear);
            }
            Made = true;
            if (!_halved) return;
            var half = ColourTarget.Load(_width / 2, _height / 2);
            Raylib.SetTextureFilter(half.Texture, TextureFilter.Bilinear);
            Half = half;
        }

        /// <summary>The canvas rows band <paramref name="band"/> holds: the last may hold fewer.</summary>
        public int RowsOf(int band) => Math.Min(BandRows, _height - band * BandRows);

        public void LetGo(int band)
        {
            if (Targets[band].Id != 0) Raylib.UnloadRenderTexture(Targets[band]);
            Targets[band] = default;
            Gl.DeleteFence(Fences[band]);
            Fences[band] = 0;
        }

        public void Dispose()
        {
            for (int band = 0; band < Bands; band++) LetGo(band);
            if (Half is { } half) Raylib.UnloadRenderTexture(half);
            Half = null;
        }
    }

    /// <summary>What the window shows: when any of it moves, the window is drawn again.</summary>
    private readonly record struct Shown(long SceneVersion, bool CaretOn, bool KeyboardFocus, long OverlayVersion, long WindowOverlayVersion, Vector2 Window);

    /// <summary>
    /// The scene's shown objects in draw order, each kept layer as its picture when
    /// <paramref name="keptLayers"/> (the window; without them it is a picture, which leaves out
    /// what is the window's only and holds the overlays), then the open dropdown's list.
    /// </summary>
    private void DrawScene(Scene scene, Camera2D camera, Vector2 targetSize, bool keptLayers)
    {
        Raylib.BeginMode2D(camera);
        CanvasBlend.Begin();
        var order = scene.TreeOrder;
        bool caretOn = CaretVisible();
        for (int i = 0; i < order.Count; i++)
        {
            var obj = order[i];
            if (!obj.ActiveInHierarchy || (!keptLayers && obj.WindowOnly))
            {
                i = _subtreeEnd[i] - 1;
                continue;
            }
            if (keptLayers && obj.CachedLayer && _layers.TryGetValue(obj, out var layer) && layer.Composed)
            {
                if (layer.Rect.Width > 0 && InDrawing(layer)) Lay(layer.Picture.Texture, WhereLaid(layer), replace: layer.Backdrop.A == 255, camera);
                // Laid or (outside the parts drawn) not, it shows: what it was drawn from stays loaded.
                _textures.Touch(layer.Textures);
                i = layer.End - 1;
                continue;
            }
            if (keptLayers && obj.CachedSprite && _sprites.TryGetValue(obj, out var sprite))
            {
                if (sprite.Extent.Width > 0 && InDrawing(SpriteBounds(sprite))) Lay(sprite.Picture.Texture, WhereLaid(sprite, camera), replace: false, camera);
                _textures.Touch(sprite.Textures);
                i = _subtreeEnd[i] - 1;
                continue;
            }
            DrawWidgetsOf(obj, caretOn);
        }
        if (_runtime.Ui.OpenDropdown is { } open) DrawDropdownList(open);
        // In the window the overlays are drawn after the scene, each where it belongs.
        if (!keptLayers)
            foreach (var overlay in _overlays)
                if (overlay.Visible) overlay.Draw(_text, _textures);
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
    }

    /// <summary>
    /// Draws the layer's picture again at <paramref name="rect"/>, where it lies in the window, or
    /// only its part <paramref name="limit"/> (window pixels, top-left origin).
    /// </summary>
    private void DrawLayer(Scene scene, KeptLayer layer, DrawTarget target, Camera2D camera, (int X, int Y, int Width, int Height) rect, (int X, int Y, int Width, int Height)? limit)
    {
        // The window's own mapping, moved by whole pixels so that the picture's corner is the window's pixel it lies on.
        DrawTarget.Current = target with { OffsetX = target.OffsetX - rect.X, OffsetY = target.OffsetY - rect.Y, TopRowFirst = false, PixelHeight = rect.Height };
        if (!layer.BeginDrawing(scene.Version, rect, limit)) return;
        Raylib.BeginMode2D(camera with { Offset = camera.Offset - new Vector2(rect.X, rect.Y) });
        CanvasBlend.Begin();
        _textures.Record(layer.Textures);
        DrawSubtree(scene.TreeOrder, layer.First, layer.End);
        _textures.Record(null);
        Raylib.EndBlendMode();
        Raylib.EndMode2D();
        DrawTarget.LimitTo(null);
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the widgets of the shown objects of <paramref name="order"/>[<paramref name="first"/>..<paramref name="end"/>), as they are.</summary>
    private void DrawSubtree(IReadOnlyList<SceneObject> order, int first, int end)
    {
        bool caretOn = CaretVisible();
        for (int i = first; i < end; i++)
        {
            var obj = order[i];
            if (!obj.ActiveInHierarchy)
            {
                i = _subtreeEnd[i] - 1;
                continue;
            }
            DrawWidgetsOf(obj, caretOn);
        }
    }

    /// <summary>Draws again the pictures of the shown sprites that changed in themselves (not those that only moved).</summary>
    private void DrawSprites(Scene scene, IReadOnlyList<SceneObject> order, DrawTarget window)
    {
        foreach (var sprite in _sprites.Values)
        {
            if (!sprite.Root.ActiveInHierarchy || !sprite.IsStale(scene, window.Scale)) continue;
            int first = IndexOf(order, sprite.Root);
            // What it draws, from the widgets' bounds the window's own pass has just noted.
            CanvasRect? extent = null;
            for (int i = first; i < _subtreeEnd[first]; i++)
            {
                var components = order[i].Components;
                for (int k = 0; k < components.Count; k++)
                    if (components[k] is Widget widget && _live.At.TryGetValue(widget, out var at) && at.Stamp == _live.Stamp)
                        extent = DirtyRegion.Union(extent, at.Bounds);
            }
            var corner = KeptSprite.Corner(sprite.Root);
            var relative = extent is { } e ? new CanvasRect(e.X - corner.X, e.Y - corner.Y, e.Width, e.Height) : default;
            var offset = sprite.BeginDrawing(scene.Version, window.Scale, relative);
            DrawTarget.Current = new DrawTarget(window.Scale, offset.X, offset.Y, sprite.Picture.Texture.Height, TopRowFirst: false);
            DrawTarget.LimitTo(null);
            Raylib.BeginMode2D(new Camera2D(offset, Vector2.Zero, 0, window.Scale));
            CanvasBlend.Begin();
            _textures.Record(sprite.Textures);
            DrawSubtree(order, first, _subtreeEnd[first]);
            _textures.Record(null);
            Raylib.EndBlendMode();
            Raylib.EndMode2D();
            Raylib.EndTextureMode();
        }
    }

    /// <summary>Where a sprite's picture lies now, in canvas pixels.</summary>
    private static CanvasRect SpriteBounds(KeptSprite sprite)
    {
        var corner = KeptSprite.Corner(sprite.Root);
        var e = sprite.Extent;
        return new CanvasRect(corner.X + e.X, corner.Y + e.Y, e.Width, e.Height);
    }

    /// <summary>
    /// Where a sprite's picture lies in the window (in the units <paramref name="camera"/> draws
    /// from): its corner on the nearest whole pixel of the target, so that moving, it shifts by
    /// whole pixels and is never drawn again for it.
    /// </summary>
    private static Rectangle WhereLaid(KeptSprite sprite, Camera2D camera)
    {
        var t = DrawTarget.Current;
        float pixelsPerUnit = t.Scale / camera.Zoom;
        var corner = KeptSprite.Corner(sprite.Root);
        float x = MathF.Round(t.OffsetX + corner.X * t.Scale) - sprite.CornerPixel.X;
        float y = MathF.Round(t.OffsetY + corner.Y * t.Scale) - sprite.CornerPixel.Y;
        var picture = sprite.Picture.Texture;
        return new Rectangle(x / pixelsPerUnit, y / pixelsPerUnit, picture.Width / pixelsPerUnit, picture.Height / pixelsPerUnit);
    }

    /// <summary>Where a kept layer's picture lies in the window, in window units (its pixels over the monitor's scale).</summary>
    private Rectangle WhereLaid(KeptLayer layer)
    {
        var (x, y, width, height) = layer.Rect;
        float scale = _pixelsPerWindowPixel;
        return new Rectangle(x / scale, y / scale, width / scale, height / scale);
    }

    /// <summary>Whether anything of a kept layer's picture may show in the part of the window being drawn.</summary>
    private bool InDrawing(KeptLayer layer)
    {
        if (_drawing is null) return true;
        foreach (var (bounds, _) in layer.Widgets.At.Values)
            if (InDrawing(bounds)) return true;
        return false;
    }

    /// <summary>Lays a kept picture at <paramref name="dest"/> (window units, outside the camera), over what lies below or, opaque, in its place; then goes on drawing through <paramref name="camera"/>.</summary>
    private static void Lay(Texture2D picture, Rectangle dest, bool replace, Camera2D camera)
    {
        Raylib.EndMode2D();
        // The picture holds premultiplied colour: drawing it over what lies below adds it as it is.
        Rlgl.SetBlendFactors(GlOne, replace ? GlZero : GlOneMinusSrcAlpha, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, -picture.Height), dest, Vector2.Zero, 0, Color.White);
        Raylib.EndBlendMode();
        Raylib.BeginMode2D(camera);
        CanvasBlend.Begin();
    }

    private void DrawWidgetsOf(SceneObject obj, bool caretOn)
    {
        // Index loops: a foreach over the read-only lists would box an enumerator per object.
        var components = obj.Components;
        for (int k = 0; k < components.Count; k++)
            if (components[k] is Widget { Enabled: true } widget && (_band is not { } band || DirtyRegion.Overlap(band, Bounds(widget))))
                DrawWidget(widget, caretOn);
    }

    private void InvalidateLayersAbove(SceneObject obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.CachedLayer)
                foreach (var layer in _layers.Values)
                    if (layer.Root == o || layer.Joined == o) layer.Invalidate();
    }

    private static int IndexOf(IReadOnlyList<SceneObject> order, SceneObject obj)
    {
        for (int i = 0; i < order.Count; i++)
            if (order[i] == obj) return i;
        throw new InvalidOperationException($"{obj.Name} is not in its scene's draw order");
    }

    /// <summary>For each object in draw order, the index just past its last descendant.</summary>
    private static int[] SubtreeEnds(Scene scene)
    {
        var ends = new int[scene.TreeOrder.Count];
        int next = 0;
        foreach (var root in scene.Roots) Fill(root, ref next, ends);
        return ends;

        static void Fill(SceneObject obj, ref int next, int[] ends)
        {
            int own = next++;
            foreach (var child in obj.Children) Fill(child, ref next, ends);
            ends[own] = next;
        }
    }

    /// <summary>Moves when any overlay's picture changes; 0 while none is shown.</summary>
    private static long OverlayVersion(List<IOverlay> overlays)
    {
        long v = 0;
        foreach (var overlay in overlays) v = v * 31 + (overlay.Visible ? overlay.Version + 1 : 0);
        return v;
    }

    private bool CaretVisible() =>
        _runtime.Ui.Focused is TextInput && (long)(_runtime.Clock.UnscaledTime * 2) % 2 == 0;

    private void DrawWidget(Widget widget, bool caretOn)
    {
        var rect = widget.Transform.CanvasRect;
        switch (widget)
        {
            case Image image:
                DrawImage(image, rect);
                break;
            case TextLabel label:
                DrawLabel(label, rect);
                break;
            case PictureView view when view.Texture is { } texture:
                _textures.Draw(texture, new Rectangle(0, 0, texture.Width, texture.Height), Shapes.ToRect(rect), Shapes.ToColor(view.Tint));
                break;
            case TextInput input:
                DrawInput(input, rect, caretOn);
                break;
            case Dropdown dropdown:
                DrawDropdown(dropdown, rect);
                break;
            case Slider slider:
                DrawSlider(slider, rect);
                break;
        }
    }

    private void DrawImage(Image image, CanvasRect rect)
    {
        var tint = image.Tint;
        if (image.Owner.GetComponent<Selectable>() is { } control) tint = StateTint(tint, control);
        if (tint.A <= 0) return;
        var color = Shapes.ToColor(tint);
        if (image.Sprite is { } sprite)
        {
            var dest = image.PreserveAspect ? Fit(rect, sprite.Width, sprite.Height) : rect;
            _textures.Draw(sprite.Texture, new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height), Shapes.ToRect(dest), color);
        }
        else if (image.CornerRadius > 0)
        {
            Shapes.Rounded(rect, image.CornerRadius, color);
        }
        else
        {
            Raylib.DrawRectangleRec(Shapes.ToRect(rect), color);
        }
        if (image.OutlineWidth > 0 && image.Sprite is null) Shapes.RoundedOutline(rect, image.CornerRadius, image.OutlineWidth, Shapes.ToColor(image.OutlineTint));
        if (image.Owner.GetComponent<Selectable>() is { Marked: true }) MarkBar(rect);
        if (image.Owner.GetComponent<Selectable>() is { Focused: true } && _runtime.Ui.KeyboardFocus)
            FocusRing(rect, image.CornerRadius);
    }

    /// <summary>An accent bar along the bottom of the current tab or opener.</summary>
    private static void MarkBar(CanvasRect rect)
    {
        float h = MathF.Max(4, rect.Height * 0.07f);
        Shapes.Rounded(new CanvasRect(rect.X + rect.Width * 0.18f, rect.Bottom - 2 * h, rect.Width * 0.64f, h), h / 2, Shapes.ToColor(Accent));
    }

    private void DrawLabel(TextLabel label, CanvasRect rect)
    {
        if (label.Text.Length == 0 || label.Color.A <= 0) return;
        // A label under a scaled object draws its text scaled with it; its font size stays as set.
        float size = label.FontSize * label.Transform.CanvasScale.Y;
        int slot = label.Font.Slot;
        var laid = LinesOf(label, rect.Width, size, slot);
        var lines = laid.Lines;
        float lineHeight = size * TextLabel.LineSpacing;
        float y = rect.Y + (rect.Height - lineHeight * lines.Count) / 2 + (lineHeight - size) / 2;
        if (label.Wrap) y = MathF.Max(y, rect.Y);
        var color = Shapes.ToColor(label.Color);
        float outline = label.Outline * label.Transform.CanvasScale.Y;
        var (inner, outer) = label.Color.Rings();
        var rings = (Shapes.ToColor(inner), Shapes.ToColor(outer));
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float width = laid.Widths[i];
            float x = label.Alignment switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - width,
                _ => rect.X + (rect.Width - width) / 2,
            };
            _text.Draw(slot, line, new Vector2(x, y), size, color, outline, rings);
            y += lineHeight;
        }
    }

    /// <summary>
    /// The label's lines and their widths, broken and measured once and kept while its text, size
    /// and font (and, wrapped, its width) stay: a frame that moves it or draws it again measures nothing.
    /// </summary>
    private BrokenLines LinesOf(TextLabel label, float width, float size, int slot)
    {
        var text = label.Text;
        if (_lines.TryGetValue(label, out var kept) && ReferenceEquals(kept.Text, text) && kept.Wrap == label.Wrap && kept.LineBreak == label.LineBreak
            && kept.Size == size && kept.Slot == slot && (!kept.Wrap || kept.Width == width))
            return kept;
        var lines = label.Wrap ? TextLayout.Wrap(text, width, s => _text.Measure(slot, s, size).X) : TextLayout.Break(text, label.LineBreak);
        var widths = new float[lines.Count];
        for (int i = 0; i < widths.Length; i++) widths[i] = _text.Measure(slot, lines[i], size).X;
        var laid = new BrokenLines(text, label.Wrap, label.LineBreak, width, size, slot, lines, widths, widths.Length > 0 ? widths.Max() : 0);
        _lines[label] = laid;
        return laid;
    }

    private sealed record BrokenLines(string Text, bool Wrap, int LineBreak, float Width, float Size, int Slot, IReadOnlyList<string> Lines, float[] Widths, float Widest);

    private (string Text, int Slot, float Size, CaretLayout? Layout) _caretKept = ("", -1, 0, null);

    /// <summary>The caret places of a field's text with right-to-left letters, kept while the text, font and size stay.</summary>
    private CaretLayout? CaretOf(string text, int slot, float size)
    {
        if (!ReferenceEquals(_caretKept.Text, text) || _caretKept.Slot != slot || _caretKept.Size != size)
            _caretKept = (text, slot, size, _text.Caret(slot, text, size));
        return _caretKept.Layout;
    }

    private void DrawInput(TextInput input, CanvasRect rect, bool caretOn)
    {
        float radius = MathF.Min(18, rect.Height / 2);
        var background = input.BackgroundColor;
        if (!input.Interactable) background = background.WithAlpha(background.A * 0.5f);
        Shapes.Rounded(rect, radius, Shapes.ToColor(background));
        if (input.Focused) Shapes.RoundedOutline(rect, radius, 4, Shapes.ToColor(Accent));
        else if (input.Hovered) Shapes.RoundedOutline(rect, radius, 2, Shapes.ToColor(Accent.WithAlpha(0.5f)));

        float pad = TextInputLayout.Padding(input);
        int slot = input.Font.Slot;
        float size = input.FontSize;
        float textY = rect.Y + (rect.Height - size) / 2;
        var laid = CaretOf(input.Text, slot, size);
        float caretX = laid?.Stops[input.Caret] ?? _text.Measure(slot, input.Text[..input.Caret], size).X;
        float scroll = TextInputLayout.Scroll(input, rect.Width, caretX, _text.Measure(slot, input.Text, size).X);
        float x = rect.X + pad - scroll;

        DrawTarget.BeginClip(rect.X + pad / 2, rect.Y, rect.Width - pad, rect.Height);
        if (input.Text.Length == 0)
        {
            if (input.Placeholder.Length > 0)
                _text.Draw(slot, input.Placeholder, new Vector2(rect.X + pad, textY), size, Shapes.ToColor(input.PlaceholderColor));
        }
        else
        {
            if (input.Focused && input.HasSelection)
            {
                var shade = Shapes.ToColor(Accent.WithAlpha(0.35f));
                if (laid is null)
                {
                    float from = _text.Measure(slot, input.Text[..input.SelectionStart], size).X;
                    float to = _text.Measure(slot, input.Text[..input.SelectionEnd], size).X;
                    Raylib.DrawRectangleRec(new Rectangle(x + from, textY - 4, to - from, size + 8), shade);
                }
                else
                {
                    // Drawn right to left, the selected letters need not lie side by side: shade each one's glyph.
                    for (int i = input.SelectionStart; i < input.SelectionEnd; i++)
                    {
                        var (left, right) = laid.Spans[i];
                        if (i > input.SelectionStart && laid.Spans[i - 1] == laid.Spans[i]) continue; // a ligature's second letter
                        Raylib.DrawRectangleRec(new Rectangle(x + left, textY - 4, right - left, size + 8), shade);
                    }
                }
            }
            _text.Draw(slot, input.Text, new Vector2(x, textY), size, Shapes.ToColor(input.TextColor));
        }
        if (input.Focused && caretOn)
            Raylib.DrawRectangleRec(new Rectangle(x + caretX, textY - 2, 3, size + 4), Shapes.ToColor(input.TextColor));
        DrawTarget.EndClip();
    }

    private void DrawDropdown(Dropdown dropdown, CanvasRect rect)
    {
        float radius = MathF.Min(18, rect.Height / 2);
        var fill = dropdown.BackgroundColor;
        if (dropdown.Hovered) fill = Lighten(fill, 0.06f);
        if (!dropdown.Interactable) fill = fill.WithAlpha(fill.A * 0.5f);
        Shapes.Rounded(rect, radius, Shapes.ToColor(fill));
        if (dropdown.Focused || dropdown.IsOpen) Shapes.RoundedOutline(rect, radius, 4, Shapes.ToColor(Accent));
        float pad = dropdown.FontSize * 0.5f;
        string text = dropdown.Entries.Count > 0 ? dropdown.Entries[dropdown.Value] : "";
        _text.Draw(dropdown.FontOf(dropdown.Value).Slot, text, new Vector2(rect.X + pad, rect.Y + (rect.Height - dropdown.FontSize) / 2), dropdown.FontSize, Shapes.ToColor(dropdown.TextColor));
        Chevron(new Vector2(rect.Right - pad - 14, rect.Y + rect.Height / 2), 14, dropdown.IsOpen, Shapes.ToColor(dropdown.TextColor));
    }

    private void DrawDropdownList(Dropdown dropdown)
    {
        var list = dropdown.ListRect;
        float row = dropdown.Transform.CanvasRect.Height;
        var shadow = new CanvasRect(list.X + 6, list.Y + 10, list.Width, list.Height);
        Shapes.Rounded(shadow, 16, new Color(0, 0, 0, 90));
        Shapes.Rounded(list, 16, Shapes.ToColor(dropdown.BackgroundColor));
        float pad = dropdown.FontSize * 0.5f;
        var pointer = _runtime.Input.PointerPosition;
        for (int i = 0; i < dropdown.ShownCount; i++)
        {
            int index = dropdown.FirstShown + i;
            var rowRect = new CanvasRect(list.X, list.Y + i * row, list.Width, row);
            if (index == dropdown.Value) Raylib.DrawRectangleRec(Shapes.ToRect(rowRect), Shapes.ToColor(Accent.WithAlpha(0.35f)));
            else if (rowRect.Contains(pointer)) Raylib.DrawRectangleRec(Shapes.ToRect(rowRect), Shapes.ToColor(Accent.WithAlpha(0.15f)));
            _text.Draw(dropdown.FontOf(index).Slot, dropdown.Entries[index], new Vector2(rowRect.X + pad, rowRect.Y + (row - dropdown.FontSize) / 2), dropdown.FontSize, Shapes.ToColor(dropdown.TextColor));
        }
        if (dropdown.Entries.Count > dropdown.ShownCount)
        {
            float barHeight = list.Height * dropdown.ShownCount / dropdown.Entries.Count;
            float barY = list.Y + (list.Height - barHeight) * dropdown.FirstShown / (dropdown.Entries.Count - dropdown.ShownCount);
            Shapes.Rounded(new CanvasRect(list.Right - 12, barY + 4, 6, barHeight - 8), 3, Shapes.ToColor(dropdown.TextColor.WithAlpha(0.4f)));
        }
        Shapes.RoundedOutline(list, 16, 2, Shapes.ToColor(dropdown.TextColor.WithAlpha(0.2f)));
    }

    private void DrawSlider(Slider slider, CanvasRect rect)
    {
        float trackHeight = MathF.Max(8, rect.Height * 0.25f);
        float cy = rect.Y + rect.Height / 2;
        var track = new CanvasRect(rect.X, cy - trackHeight / 2, rect.Width, trackHeight);
        Shapes.Rounded(track, trackHeight / 2, new Color(255, 255, 255, 60));
        var fill = new CanvasRect(rect.X, track.Y, rect.Width * slider.Fraction, trackHeight);
        if (fill.Width > 0) Shapes.Rounded(fill, trackHeight / 2, Shapes.ToColor(slider.FillColor));
        float knob = rect.Height * 0.42f * (slider.Pressed ? 1.1f : 1f);
        var centre = new Vector2(rect.X + rect.Width * slider.Fraction, cy);
        Raylib.DrawCircleV(centre + new Vector2(0, 3), knob, new Color(0, 0, 0, 70));
        Raylib.DrawCircleV(centre, knob, slider.Hovered || slider.Pressed ? new Color(255, 255, 255, 255) : new Color(236, 240, 246, 255));
        if (slider.Focused) Raylib.DrawRing(centre, knob + 2, knob + 6, 0, 360, 48, Shapes.ToColor(Accent));
    }

    private void FocusRing(CanvasRect rect, float radius)
    {
        var ring = new CanvasRect(rect.X - 6, rect.Y - 6, rect.Width + 12, rect.Height + 12);
        Shapes.RoundedOutline(ring, radius + 6, 4, Shapes.ToColor(Accent));
    }

    private static RgbaF Accent => new(0.17f, 0.85f, 0.42f, 1f);

    private static RgbaF StateTint(RgbaF tint, Selectable control)
    {
        if (!control.Interactable) return new RgbaF(tint.R * 0.6f, tint.G * 0.6f, tint.B * 0.6f, tint.A * 0.55f);
        if (control.Pressed) return new RgbaF(tint.R * 0.82f, tint.G * 0.82f, tint.B * 0.82f, tint.A);
        if (control.Hovered) return Lighten(tint, 0.1f);
        return tint;
    }

    private static RgbaF Lighten(RgbaF c, float amount) =>
        new(c.R + (1 - c.R) * amount, c.G + (1 - c.G) * amount, c.B + (1 - c.B) * amount, c.A);

    private static CanvasRect Fit(CanvasRect rect, float width, float height)
    {
        if (width <= 0 || height <= 0) return rect;
        float scale = MathF.Min(rect.Width / width, rect.Height / height);
        float w = width * scale, h = height * scale;
        return new CanvasRect(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    private static void Chevron(Vector2 centre, float size, bool up, Color color)
    {
        float dy = up ? -size / 2 : size / 2;
        var a = new Vector2(centre.X - size, centre.Y - dy);
        var b = new Vector2(centre.X + size, centre.Y - dy);
        var tip = new Vector2(centre.X, centre.Y + dy);
        // One of the two windings survives back-face culling, whichever way the tip points.
        Raylib.DrawTriangle(a, tip, b, color);
        Raylib.DrawTriangle(b, tip, a, color);
    }

}

/// <summary>A full-screen layer the host draws over the scene.</summary>
public interface IOverlay
{
    bool Visible { get; }

    /// <summary>Moves whenever what it draws changes.</summary>
    long Version { get; }

    /// <summary>
    /// For a modal layer, which has the input to itself, what fills the whole window under it
    /// (it is then drawn in the canvas's shape in the window's middle, whatever the layout); null
    /// for a layer that lies over the scene where the scene is.
    /// </summary>
    Color? WindowBackdrop => null;

    void Draw(ITextDrawer text, TextureCache textures);
}
