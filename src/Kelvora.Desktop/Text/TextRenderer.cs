using Kelvora.Desktop.Rendering;
using System.Numerics;
using Raylib_cs;

namespace Kelvora.Desktop.Text;

/// <summary>
/// Draws text in the six font slots, crisp at any size. A slot's font is loaded the first time
/// the slot is measured or drawn; a character it lacks is drawn by the installed face most like
/// it that has one (fontconfig knows which), and only a character no face has is drawn as '?',
/// with one warning for it. Measuring needs no window; drawing needs raylib's window open, and
/// <see cref="Dispose"/> must run before it closes.
/// </summary>
public sealed class TextRenderer : ITextDrawer, IDisposable
{
    /// <summary>Distance between the tops of consecutive lines, in multiples of the text size.</summary>
    public const float LineHeight = 1.2f;

    private readonly FontSlots _slots;
    private readonly Action<string> _warn;
    private readonly FontStack?[] _fonts = new FontStack?[FontSlots.Count];
    private readonly bool[] _tried = new bool[FontSlots.Count];
    private readonly Task<FontStack?>?[] _warming = new Task<FontStack?>?[FontSlots.Count];
    private readonly IReadOnlyList<FontConfig.Face>?[] _likeness = new IReadOnlyList<FontConfig.Face>?[FontSlots.Count];

    // Faces by file, shared by every slot that draws with them; null for a file that cannot be read.
    private readonly Dictionary<string, SdfFont?> _faces = new();
    private readonly HashSet<int> _missed = new();
    private readonly object _gate = new();
    private Shader _shader;
    private int _grow;
    private bool _shaderTried;

    public TextRenderer(FontSlots slots, Action<string> warn)
    {
        _slots = slots;
        _warn = warn;
    }

    /// <summary>
    /// The size of <paramref name="text"/> at <paramref name="size"/> pixels: the width of its widest
    /// line, and the height from the top of the first line to the bottom of the last.
    /// <paramref name="spacing"/> is extra space between characters. A '\n' starts a new line.
    /// </summary>
    public Vector2 Measure(int slot, string text, float size, float spacing = 0) =>
        Font(slot) is { } font
            ? font.Measure(text, size, spacing)
            : Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, spacing);

    /// <summary>How far the distance field lets an edge move out, in atlas pixels: it fades out two pixels beyond the edge.</summary>
    private const float FieldReach = 1.9f;

    /// <summary>The least width of each ring on the target, in its pixels: thinner, a ring is lost in the glyph's own soft edge.</summary>
    public const float LeastRingPixels = 1.25f;

    /// <summary>Where a ring is stamped round its letters when the field alone cannot reach: twelve ways, so the ring stays round.</summary>
    private static readonly Vector2[] RingStamps = Enumerable.Range(0, 12)
        .Select(i => new Vector2(MathF.Cos(i * MathF.PI / 6), MathF.Sin(i * MathF.PI / 6))).ToArray();

    /// <summary>
    /// Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/>; lines
    /// are left-aligned. An <paramref name="outline"/> (in pixels) puts two rings of that width
    /// round every letter, the inner and the outer of <paramref name="rings"/>, each at least
    /// <see cref="LeastRingPixels"/> of the target's own pixels wide, so they read in a small
    /// window as in the full-size picture.
    /// </summary>
    public void Draw(int slot, string text, Vector2 position, float size, Color color, float spacing = 0, float outline = 0,
        (Color inner, Color outer) rings = default)
    {
        if (Font(slot) is not { } font || !ShaderReady())
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), text, position, size, spacing, color);
            return;
        }
        if (outline > 0 && size > 0)
        {
            float targetScale = DrawTarget.Current.Scale > 0 ? DrawTarget.Current.Scale : 1;
            float ring = MathF.Max(outline, LeastRingPixels / targetScale);
            Ring(font, text, position, size, rings.outer, spacing, 2 * ring, targetScale);
            Ring(font, text, position, size, rings.inner, spacing, ring, targetScale);
        }
        Pass(font, text, position, size, color, spacing, 0);
        // Back to the canvas's own blending for whatever is drawn next.
        CanvasBlend.Begin();
    }

    /// <summary>
    /// The letters grown by <paramref name="reach"/> (canvas pixels) in one colour: as far as the
    /// field lets the edge move, and the rest by stamping the grown letters round in a circle.
    /// </summary>
    private void Ring(FontStack font, string text, Vector2 position, float size, Color color, float spacing, float reach, float targetScale)
    {
        float atlasPerCanvas = SdfFont.BaseSize / size;
        // What the shader grants at this size on the target (it keeps a screen pixel's ramp inside the field).
        float fieldLimit = MathF.Max(0, FieldReach - 0.5f * atlasPerCanvas / targetScale) * 0.95f;
        float grow = MathF.Min(reach * atlasPerCanvas, fieldLimit);
        float stamp = reach - grow / atlasPerCanvas;
        Raylib.SetShaderValue(_shader, _grow, grow, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        if (stamp <= 0.05f / targetScale)
        {
            font.Draw(text, position, size, color, spacing);
        }
        else
        {
            foreach (var way in RingStamps) font.Draw(text, position + way * stamp, size, color, spacing);
        }
        Raylib.EndShaderMode();
    }

    private void Pass(FontStack font, string text, Vector2 position, float size, Color color, float spacing, float grow)
    {
        // A uniform holds for the whole batch, so each pass is drawn out (EndShaderMode) before the next sets its own.
        Raylib.SetShaderValue(_shader, _grow, grow, ShaderUniformDataType.Float);
        Raylib.BeginShaderMode(_shader);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        font.Draw(text, position, size, color, spacing);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Finds and loads the slot's font and makes the glyphs of <paramref name="text"/> on a worker
    /// thread, while the window opens: the first draw then finds them ready. Call before any other
    /// use of the slot; that use waits for the worker.
    /// </summary>
    public void Prewarm(int slot, string text)
    {
        _ = _slots.Name(slot); // checks the slot number
        _warming[slot] = Task.Run(() =>
        {
            var font = Load(slot);
            font?.Prepare(text);
            return font;
        });
    }

    private FontStack? Font(int slot)
    {
        _ = _slots.Name(slot); // checks the slot number
        if (_tried[slot]) return _fonts[slot];
        _tried[slot] = true;
        _fonts[slot] = _warming[slot] is { } warming ? warming.Result : Load(slot);
        _warming[slot] = null;
        return _fonts[slot];
    }

    private FontStack? Load(int slot)
    {
        var file = _slots.File(slot);
        if (file is null) return null;
        SdfFont? primary;
        lock (_gate) primary = Face(file, _slots.Name(slot), problem =>
            _warn($"Font slot {slot} ({_slots.Name(slot)}): cannot load {file} ({problem}); using raylib's built-in font."));
        return primary is null ? null : new FontStack(primary, c => Fallback(slot, c), Missed, _gate);
    }

    /// <summary>The face of <paramref name="file"/>, loaded once; null when it cannot be read (told to <paramref name="failed"/> the first time).</summary>
    private SdfFont? Face(string file, string name, Action<string>? failed = null)
    {
        if (_faces.TryGetValue(file, out var known)) return known;
        SdfFont? face = null;
        try
        {
            face = new SdfFont(name, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            failed?.Invoke(e.Message);
        }
        _faces[file] = face;
        return face;
    }

    /// <summary>The installed face most like slot <paramref name="slot"/>'s that has <paramref name="codepoint"/> and can be read; called with the gate held.</summary>
    private SdfFont? Fallback(int slot, int codepoint)
    {
        if (_likeness[slot] is null)
        {
            _likeness[slot] = FontConfig.Sorted(_slots.Pattern(slot), out var problem);
            if (problem is not null) _warn($"Font slot {slot} ({_slots.Name(slot)}): no other faces to draw missing characters with: {problem}.");
        }
        foreach (var face in _likeness[slot]!)
        {
            // raylib reads the first face of a file only.
            if (face.Index != 0 || !face.Has(codepoint)) continue;
            if (Face(face.File, Path.GetFileNameWithoutExtension(face.File)) is { } font && font.Has(codepoint)) return font;
        }
        return null;
    }

    private void Missed(int codepoint)
    {
        lock (_gate)
            if (_missed.Add(codepoint))
                _warn($"No font on this machine has U+{codepoint:X4} ('{char.ConvertFromUtf32(codepoint)}'); it is drawn as '?'.");
    }

    private bool ShaderReady()
    {
        if (!_shaderTried)
        {
            _shaderTried = true;
            _shader = Raylib.LoadShaderFromMemory(SdfShader.Vertex, SdfShader.Fragment);
            _grow = Raylib.GetShaderLocation(_shader, "grow");
            if (_shader.Id == Rlgl.GetShaderIdDefault())
                _warn("The text shader did not compile (see raylib's log above); text falls back to raylib's built-in font.");
        }
        return _shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>Where the caret goes in a line with right-to-left letters (see <see cref="FontStack.Caret"/>); null when the line runs left to right.</summary>
    public CaretLayout? Caret(int slot, string line, float size) => Font(slot)?.Caret(line, size);

    Vector2 ITextDrawer.Measure(int slot, string text, float size) => Measure(slot, text, size);

    void ITextDrawer.Draw(int slot, string text, Vector2 position, float size, Color color, float outline, (Color inner, Color outer) rings) =>
        Draw(slot, text, position, size, color, 0, outline, rings);

    public void Dispose()
    {
        foreach (var face in _faces.Values) face?.Dispose();
        if (_shaderTried && _shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(_shader);
    }
}
