using Kelvora.App.Common;
using Kelvora.Platform.Ads;
using Kelvora.App.Scenes;
using Kelvora.Desktop.Platform;
using Kelvora.Desktop.Rendering;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.Desktop.Tests;

/// <summary>The sheet's names laid out with the machine's real fonts, as the window draws them.</summary>
public sealed class CardNamesTests : IDisposable
{
    private readonly List<string> _warnings = new();
    private readonly TextRenderer _text;

    public CardNamesTests() => _text = new TextRenderer(new FontSlots(_warnings.Add), _warnings.Add);

    public void Dispose() => _text.Dispose();

    private static readonly string[] Names =
    [
        .. ((IEnumerable<object[]>)TextRendererTests.Names).Select(row => (string)row[0]),
        "Pierre-Emerick Emiliano François Aubameyang"[..40],
        "Wolfeschlegelsteinhausenbergerdorffvoral", // forty letters and no space to break at
        "Sjögren",
    ];

    [Fact]
    public void Every_name_in_every_script_and_font_at_the_smallest_and_largest_size_lies_whole_inside_its_pill()
    {
        TeamSheet sheet = null!;
        var host = new TestHost();
        host.Runtime.Services.Set<ITextMeasurer>(new TextMeasurer(_text));
        host.Runtime.Services.Set<IAdsSdk>(new LocalAdsSdk(host.Runtime));
        host.Runtime.Register("Sheet", scene => sheet = TeamSheetScene.Lay(scene));
        host.Load("Sheet");
        var nameSize = host.Scene.Find("NameSize")!.GetComponent<Dropdown>()!;
        var font = host.Scene.Find("Font")!.GetComponent<Dropdown>()!;
        // The outfield cards (the goalkeeper's follows its input every frame).
        for (int i = 0; i < Names.Length; i++) (sheet.Markers[i + 1].Name.Text, sheet.Markers[i + 1].Sub.Text) = (Names[i], Names[i]);

        for (int slot = 0; slot < FontSlots.Count; slot++)
            foreach (var size in new[] { 0, nameSize.Entries.Count - 1 })
            {
                font.Value = slot;
                nameSize.Value = size;
                host.Step(2);
                for (int i = 0; i < Names.Length; i++)
                {
                    var marker = sheet.Markers[i + 1];
                    var pill = marker.NamePill.Transform.CanvasRect;
                    var label = marker.Name;
                    float drawn = label.FontSize * label.Transform.CanvasScale.Y;
                    var lines = TextLayout.Break(label.Text, label.LineBreak);
                    string where = $"'{label.Text}' in slot {slot}, size {label.FontSize}";
                    // Never cut: the lines hold every letter.
                    Assert.Equal(Names[i].Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
                    foreach (var line in lines)
                        Assert.True(_text.Measure(slot, line, drawn).X <= pill.Width + 0.01f, $"{where}: '{line}' is wider than the pill {pill.Width}");
                    float height = drawn + (lines.Count - 1) * drawn * TextLabel.LineSpacing;
                    Assert.True(height <= pill.Height - 4, $"{where}: {lines.Count} lines {height} px high in a pill {pill.Height} high");
                    // The substitute, on one line, shrinks to its place on its pill, right of the caption.
                    var sub = marker.Sub;
                    float subSize = sub.FontSize * sub.Transform.CanvasScale.Y;
                    float subPlace = sub.Transform.Size.X * sub.Owner.Parent!.Transform.CanvasScale.X;
                    Assert.True(_text.Measure(0, sub.Text, subSize).X <= subPlace + 0.01f, $"the substitute '{sub.Text}' is wider than its place {subPlace}");
                    // Readable, not shrunk to a speck, even a forty-letter word: at least 14 canvas pixels a line.
                    Assert.True(drawn >= 14, $"{where}: drawn at {drawn} px");
                }
            }
        Assert.DoesNotContain(_warnings, w => w.Contains("drawn as '?'"));
        // The sheet here lacks the export's and the picker's facilities; the cards' own components must not fail.
        Assert.DoesNotContain(host.Errors, e => e.Contains("TextFit") || e.Contains("FontSizeSettings"));
    }
}
