using System.Numerics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Raylib_cs;
using Image = Kelvora.Engine.Widgets.Image;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// Draws the scene into the canvas (a render texture of the canvas's size) and shows the canvas
/// in the window, scaled and letterboxed. Both happen only when something changed: an idle
/// sheet costs what an empty window costs.
/// </summary>
public sealed class CanvasRenderer : IRenderer, IDisposable
{
    private static readonly Color Letterbox = new(6, 10, 20, 255);

    private readonly SceneRuntime _runtime;
    private readonly ITextDrawer _text;
    private readonly TextureCache _textures = new();
    private readonly List<IOverlay> _overlays = new();
    private readonly List<IOverlay> _windowOverlays = new();
    private RenderTexture2D _canvas;
    private Scene? _drawnScene;
    private long _drawnVersion = -1;
    private long _drawnOverlayVersion = -1;
    private long _presentedWindowOverlayVersion = -1;
    private bool _drawnCaretOn;
    private bool _canvasChanged;
    private int _windowWidth, _windowHeight;

    public CanvasRenderer(SceneRuntime runtime, ITextDrawer text)
    {
        _runtime = runtime;
        _text = text;
        _canvas = Raylib.LoadRenderTexture((int)runtime.CanvasSize.X, (int)runtime.CanvasSize.Y);
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The canvas as last drawn; captures read it at the end of the frame.</summary>
    public RenderTexture2D Canvas => _canvas;

    public int Redraws { get; private set; }
    public int Presents { get; private set; }

    /// <summary>Full-screen layers the host draws over the scene into the canvas (adverts).</summary>
    public void AddOverlay(IOverlay overlay) => _overlays.Add(overlay);

    /// <summary>Layers drawn over the canvas in the window only (messages), so captures of the canvas never hold them.</summary>
    public void AddWindowOverlay(IOverlay overlay) => _windowOverlays.Add(overlay);

    /// <summary>Where the canvas sits in the window, in window pixels.</summary>
    public Rectangle CanvasInWindow()
    {
        float w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var size = _runtime.CanvasSize;
        float scale = MathF.Min(w / size.X, h / size.Y);
        float dw = size.X * scale, dh = size.Y * scale;
        return new Rectangle((w - dw) / 2, (h - dh) / 2, dw, dh);
    }

    public Vector2 WindowToCanvas(Vector2 window)
    {
        var r = CanvasInWindow();
        var size = _runtime.CanvasSize;
        return new Vector2((window.X - r.X) / r.Width * size.X, (window.Y - r.Y) / r.Height * size.Y);
    }

    public void Render(Scene scene)
    {
        bool caretOn = CaretVisible();
        long overlayVersion = OverlayVersion(_overlays);
        if (scene == _drawnScene && scene.Version == _drawnVersion && caretOn == _drawnCaretOn && overlayVersion == _drawnOverlayVersion)
            return;
        _drawnScene = scene;
        _drawnVersion = scene.Version;
        _drawnCaretOn = caretOn;
        _drawnOverlayVersion = overlayVersion;
        _canvasChanged = true;
        Redraws++;

        Raylib.BeginTextureMode(_canvas);
        CanvasBlend.Begin();
        Raylib.ClearBackground(Color.Black);
        foreach (var obj in scene.TreeOrder)
        {
            if (!obj.ActiveInHierarchy) continue;
            foreach (var component in obj.Components)
                if (component is Widget { Enabled: true } widget) DrawWidget(widget, caretOn);
        }
        if (_runtime.Ui.OpenDropdown is { } open) DrawDropdownList(open);
        foreach (var overlay in _overlays)
            if (overlay.Visible) overlay.Draw(_text, _textures);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _textures.ReleaseUnused();
    }

    public void Present()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool resized = w != _windowWidth || h != _windowHeight || Raylib.IsWindowResized();
        long windowOverlayVersion = OverlayVersion(_windowOverlays);
        if (!_canvasChanged && !resized && windowOverlayVersion == _presentedWindowOverlayVersion)
        {
            // Nothing new to show: read the input and leave the window's picture as it is.
            Raylib.PollInputEvents();
            return;
        }
        _windowWidth = w;
        _windowHeight = h;
        _canvasChanged = false;
        _presentedWindowOverlayVersion = windowOverlayVersion;
        Presents++;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Letterbox);
        var size = _runtime.CanvasSize;
        var place = CanvasInWindow();
        Raylib.DrawTexturePro(_canvas.Texture, new Rectangle(0, 0, size.X, -size.Y), place, Vector2.Zero, 0, Color.White);
        if (windowOverlayVersion != 0)
        {
            // In canvas pixels, scaled as the canvas is.
            Raylib.BeginMode2D(new Camera2D(new Vector2(place.X, place.Y), Vector2.Zero, 0, place.Width / size.X));
            CanvasBlend.Begin();
            foreach (var overlay in _windowOverlays)
                if (overlay.Visible) overlay.Draw(_text, _textures);
            Raylib.EndBlendMode();
            Raylib.EndMode2D();
        }
        Raylib.EndDrawing();
    }

    /// <summary>Makes the next frame draw and present, whatever changed.</summary>
    public void Invalidate() => _drawnVersion = -1;

    public void Dispose()
    {
        _textures.Dispose();
        Raylib.UnloadRenderTexture(_canvas);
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
                Raylib.DrawTexturePro(_textures.Get(texture), new Rectangle(0, 0, texture.Width, texture.Height), ToRect(rect), Vector2.Zero, 0, ToColor(view.Tint));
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
        var color = ToColor(tint);
        if (image.Sprite is { } sprite)
        {
            var dest = image.PreserveAspect ? Fit(rect, sprite.Width, sprite.Height) : rect;
            var gpu = _textures.Get(sprite.Texture);
            Raylib.DrawTexturePro(gpu, new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height), ToRect(dest), Vector2.Zero, 0, color);
        }
        else if (image.CornerRadius > 0)
        {
            Rounded(rect, image.CornerRadius, color);
        }
        else
        {
            Raylib.DrawRectangleRec(ToRect(rect), color);
        }
        if (image.Owner.GetComponent<Selectable>() is { Focused: true } && _runtime.Ui.KeyboardFocus)
            FocusRing(rect, image.CornerRadius);
    }

    private void DrawLabel(TextLabel label, CanvasRect rect)
    {
        if (label.Text.Length == 0 || label.Color.A <= 0) return;
        // A label under a scaled object draws its text scaled with it; its font size stays as set.
        float size = label.FontSize * label.Transform.CanvasScale.Y;
        int slot = label.Font.Slot;
        var lines = label.Wrap ? TextLayout.Wrap(label.Text, rect.Width, s => _text.Measure(slot, s, size).X)
            : label.Text.Split('\n');
        float lineHeight = size * 1.25f;
        float y = rect.Y + (rect.Height - lineHeight * lines.Count) / 2 + (lineHeight - size) / 2;
        if (label.Wrap) y = MathF.Max(y, rect.Y);
        var color = ToColor(label.Color);
        float outline = label.Outline * label.Transform.CanvasScale.Y;
        var (inner, outer) = label.Color.Rings();
        var rings = (ToColor(inner), ToColor(outer));
        foreach (var line in lines)
        {
            float width = _text.Measure(slot, line, size).X;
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

    private void DrawInput(TextInput input, CanvasRect rect, bool caretOn)
    {
        float radius = MathF.Min(18, rect.Height / 2);
        var background = input.BackgroundColor;
        if (!input.Interactable) background = background.WithAlpha(background.A * 0.5f);
        Rounded(rect, radius, ToColor(background));
        if (input.Focused) RoundedOutline(rect, radius, 4, ToColor(Accent));
        else if (input.Hovered) RoundedOutline(rect, radius, 2, ToColor(Accent.WithAlpha(0.5f)));

        float pad = TextInputLayout.Padding(input);
        int slot = input.Font.Slot;
        float size = input.FontSize;
        float innerWidth = rect.Width - 2 * pad;
        float textY = rect.Y + (rect.Height - size) / 2;
        float caretX = _text.Measure(slot, input.Text[..input.Caret], size).X;
        float scroll = MathF.Max(0, caretX - innerWidth + 4);
        float x = rect.X + pad - scroll;

        Raylib.BeginScissorMode((int)(rect.X + pad / 2), (int)rect.Y, (int)(rect.Width - pad), (int)rect.Height);
        if (input.Text.Length == 0)
        {
            if (input.Placeholder.Length > 0)
                _text.Draw(slot, input.Placeholder, new Vector2(rect.X + pad, textY), size, ToColor(input.PlaceholderColor));
        }
        else
        {
            if (input.Focused && input.HasSelection)
            {
                float from = _text.Measure(slot, input.Text[..input.SelectionStart], size).X;
                float to = _text.Measure(slot, input.Text[..input.SelectionEnd], size).X;
                Raylib.DrawRectangleRec(new Rectangle(x + from, textY - 4, to - from, size + 8), ToColor(Accent.WithAlpha(0.35f)));
            }
            _text.Draw(slot, input.Text, new Vector2(x, textY), size, ToColor(input.TextColor));
        }
        if (input.Focused && caretOn)
            Raylib.DrawRectangleRec(new Rectangle(x + caretX, textY - 2, 3, size + 4), ToColor(input.TextColor));
        Raylib.EndScissorMode();
    }

    private void DrawDropdown(Dropdown dropdown, CanvasRect rect)
    {
        float radius = MathF.Min(18, rect.Height / 2);
        var fill = dropdown.BackgroundColor;
        if (dropdown.Hovered) fill = Lighten(fill, 0.06f);
        if (!dropdown.Interactable) fill = fill.WithAlpha(fill.A * 0.5f);
        Rounded(rect, radius, ToColor(fill));
        if (dropdown.Focused || dropdown.IsOpen) RoundedOutline(rect, radius, 4, ToColor(Accent));
        float pad = dropdown.FontSize * 0.5f;
        string text = dropdown.Entries.Count > 0 ? dropdown.Entries[dropdown.Value] : "";
        _text.Draw(dropdown.FontOf(dropdown.Value).Slot, text, new Vector2(rect.X + pad, rect.Y + (rect.Height - dropdown.FontSize) / 2), dropdown.FontSize, ToColor(dropdown.TextColor));
        Chevron(new Vector2(rect.Right - pad - 14, rect.Y + rect.Height / 2), 14, dropdown.IsOpen, ToColor(dropdown.TextColor));
    }

    private void DrawDropdownList(Dropdown dropdown)
    {
        var list = dropdown.ListRect;
        float row = dropdown.Transform.CanvasRect.Height;
        var shadow = new CanvasRect(list.X + 6, list.Y + 10, list.Width, list.Height);
        Rounded(shadow, 16, new Color(0, 0, 0, 90));
        Rounded(list, 16, ToColor(dropdown.BackgroundColor));
        float pad = dropdown.FontSize * 0.5f;
        var pointer = _runtime.Input.PointerPosition;
        for (int i = 0; i < dropdown.ShownCount; i++)
        {
            int index = dropdown.FirstShown + i;
            var rowRect = new CanvasRect(list.X, list.Y + i * row, list.Width, row);
            if (index == dropdown.Value) Raylib.DrawRectangleRec(ToRect(rowRect), ToColor(Accent.WithAlpha(0.35f)));
            else if (rowRect.Contains(pointer)) Raylib.DrawRectangleRec(ToRect(rowRect), ToColor(Accent.WithAlpha(0.15f)));
            _text.Draw(dropdown.FontOf(index).Slot, dropdown.Entries[index], new Vector2(rowRect.X + pad, rowRect.Y + (row - dropdown.FontSize) / 2), dropdown.FontSize, ToColor(dropdown.TextColor));
        }
        if (dropdown.Entries.Count > dropdown.ShownCount)
        {
            float barHeight = list.Height * dropdown.ShownCount / dropdown.Entries.Count;
            float barY = list.Y + (list.Height - barHeight) * dropdown.FirstShown / (dropdown.Entries.Count - dropdown.ShownCount);
            Rounded(new CanvasRect(list.Right - 12, barY + 4, 6, barHeight - 8), 3, ToColor(dropdown.TextColor.WithAlpha(0.4f)));
        }
        RoundedOutline(list, 16, 2, ToColor(dropdown.TextColor.WithAlpha(0.2f)));
    }

    private void DrawSlider(Slider slider, CanvasRect rect)
    {
        float trackHeight = MathF.Max(8, rect.Height * 0.25f);
        float cy = rect.Y + rect.Height / 2;
        var track = new CanvasRect(rect.X, cy - trackHeight / 2, rect.Width, trackHeight);
        Rounded(track, trackHeight / 2, new Color(255, 255, 255, 60));
        var fill = new CanvasRect(rect.X, track.Y, rect.Width * slider.Fraction, trackHeight);
        if (fill.Width > 0) Rounded(fill, trackHeight / 2, ToColor(slider.FillColor));
        float knob = rect.Height * 0.42f * (slider.Pressed ? 1.1f : 1f);
        var centre = new Vector2(rect.X + rect.Width * slider.Fraction, cy);
        Raylib.DrawCircleV(centre + new Vector2(0, 3), knob, new Color(0, 0, 0, 70));
        Raylib.DrawCircleV(centre, knob, slider.Hovered || slider.Pressed ? new Color(255, 255, 255, 255) : new Color(236, 240, 246, 255));
        if (slider.Focused) Raylib.DrawRing(centre, knob + 2, knob + 6, 0, 360, 48, ToColor(Accent));
    }

    private void FocusRing(CanvasRect rect, float radius)
    {
        var ring = new CanvasRect(rect.X - 6, rect.Y - 6, rect.Width + 12, rect.Height + 12);
        RoundedOutline(ring, radius + 6, 4, ToColor(Accent));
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

    private static void Rounded(CanvasRect rect, float radius, Color color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0) return;
        float roundness = Math.Clamp(radius * 2 / shorter, 0, 1);
        Raylib.DrawRectangleRounded(ToRect(rect), roundness, Segments(radius), color);
    }

    private static void RoundedOutline(CanvasRect rect, float radius, float thickness, Color color)
    {
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (shorter <= 0) return;
        float roundness = Math.Clamp(radius * 2 / shorter, 0, 1);
        Raylib.DrawRectangleRoundedLinesEx(ToRect(rect), roundness, Segments(radius), thickness, color);
    }

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 6, 48);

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

    private static Rectangle ToRect(CanvasRect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static Color ToColor(RgbaF c)
    {
        var b = c.ToRgba8();
        return new Color(b.R, b.G, b.B, b.A);
    }
}

/// <summary>A full-screen layer the host draws over the scene.</summary>
public interface IOverlay
{
    bool Visible { get; }

    /// <summary>Moves whenever what it draws changes.</summary>
    long Version { get; }

    void Draw(ITextDrawer text, TextureCache textures);
}
