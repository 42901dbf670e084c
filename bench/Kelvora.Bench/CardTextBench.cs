using BenchmarkDotNet.Attributes;
using Kelvora.App.Appearance;
using Kelvora.App.Scenes;
using Kelvora.Desktop.Platform;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.Bench;

/// <summary>
/// One frame of the sheet's eleven cards: each card's sizes and font put back, and its name and
/// number fitted to the card with the host's own text measures. Should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CardTextBench
{
    private SceneRuntime _runtime = null!;
    private TextRenderer _text = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime(new DebugLog());
        _text = new TextRenderer(new FontSlots(_ => { }), _ => { });
        _runtime.Services.Set<ITextMeasurer>(new TextMeasurer(_text));
        _runtime.Register("Cards", scene =>
        {
            var panel = Ui.Canvas(scene, "Panel");
            var name = Ui.Dropdown(panel, "NameSize", 0, 0, 300, 80, ["50", "60", "70", "80", "90", "100"]);
            var number = Ui.Dropdown(panel, "NumberSize", 0, 100, 300, 80, ["150", "200", "250", "300", "310", "350"]);
            var font = Ui.Dropdown(panel, "Font", 0, 200, 300, 80, ColoursUi.Fonts.Select(f => f.Name));
            foreach (var marker in SheetMarkers.Build(scene.CreateObject("Board"))) ColoursUi.CardTexts(marker, name, number, font);
            // The largest sizes, in the mono face: the widest numbers and names the cards are fitted to.
            name.SetValueWithoutNotify(5);
            number.SetValueWithoutNotify(5);
            font.SetValueWithoutNotify(3);
            foreach (var settings in scene.Components.OfType<FontSizeSettings>()) (settings.index, settings.N_index, settings.f_index) = (5, 5, 3);
        });
        _runtime.LoadSceneNow("Cards");
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _text.Dispose();

    [Benchmark]
    public void Frame()
    {
        _runtime.Input.SetFrame(default, false);
        _runtime.RunFrame(1f / 60f);
    }
}
