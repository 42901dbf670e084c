/*
 * Builds a scene holding one text field, fills it through a real click and Ctrl+V, then times
 * further clicks into the long text. Setup must finish first: it leaves the field full, scrolled
 * and focused, and stores the x that each measured click reuses. Click drives input and frames by
 * hand, so no window is needed.
 */
using BenchmarkDotNet.Attributes;
using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.Desktop.Platform;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.Bench;

/// <summary>
/// The frames of a click into a picture address field that a paste of 100,000 characters has
/// filled (to its limit): the caret placed under the pointer with the host's own text measures.
/// </summary>
[MemoryDiagnoser]
public class LongTextBench
{
    private SceneRuntime _runtime = null!;
    private TextRenderer _text = null!;
    private TextInput _address = null!;
    private float _at;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime(new DebugLog());
        _text = new TextRenderer(new FontSlots(_ => { }), _ => { });
        _runtime.Services.Set<ITextMeasurer>(new TextMeasurer(_text));
        // The text is 20 + 10 x 10,000 = 100,020 characters, meant to exceed the field's limit so
        // that the paste is cut to it.
        var clipboard = new MemoryClipboard { Text = "https://example.org/" + string.Concat(Enumerable.Repeat("abcdefghij", 10_000)) };
        _runtime.Services.Set<IClipboard>(clipboard);
        _runtime.Register("Address", scene =>
        {
            var panel = Ui.Canvas(scene, "Panel");
            _address = Ui.Input(panel, "ImageAddress", 40, 400, 1000, 110, "Picture address", "", Theme.SmallSize);
            _address.CharacterLimit = ImportLimits.MaxAddressCharacters;
        });
        _runtime.LoadSceneNow("Address");
        var rect = _address.Transform.CanvasRect;
        // Clicking first focuses the field, so the Ctrl+V queued next reaches it in the following
        // frame.
        Click(rect.Center.X);
        _runtime.Input.AddKey(new KeyPress(Key.V, KeyModifiers.Control));
        _runtime.RunFrame(1f / 60f);
        // Stops the run if the paste was lost or cut elsewhere, since the timings would then
        // describe a shorter text.
        if (_address.Text.Length != ImportLimits.MaxAddressCharacters) throw new InvalidOperationException($"the paste left {_address.Text.Length} characters");
        // Drawn scrolled to its end, as the window shows it after the paste.
        float width = _text.Measure(0, _address.Text, _address.FontSize).X;
        TextInputLayout.Scroll(_address, rect.Width, width, width);
        _at = rect.X + rect.Width / 3;
    }

    [GlobalCleanup]
    public void Cleanup() => _text.Dispose();

    [Benchmark]
    public int ClickInTheField()
    {
        Click(_at);
        return _address.Caret;
    }

    /// <summary>
    /// One click takes two frames, pressed then released, so the benchmark's time covers both.
    /// </summary>
    private void Click(float x)
    {
        var y = _address.Transform.CanvasRect.Center.Y;
        _runtime.Input.SetFrame(new System.Numerics.Vector2(x, y), true);
        _runtime.RunFrame(1f / 60f);
        _runtime.Input.SetFrame(new System.Numerics.Vector2(x, y), false);
        _runtime.RunFrame(1f / 60f);
    }
}
