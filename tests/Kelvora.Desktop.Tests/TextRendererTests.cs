using System.Numerics;
using Kelvora.Desktop.Text;
using Raylib_cs;
using Xunit.Abstractions;

namespace Kelvora.Desktop.Tests;

/// <summary>
/// Draws text into a render texture in a real raylib window and reads the pixels back, as a
/// capture does. The pictures are kept in the temp folder (see the test output) for a look.
/// </summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class TextRendererTests : IDisposable
{
    private const string Sample = "Kelvora 10";
    private static readonly Color PureRed = new(255, 0, 0, 255);
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "kelvora-text-tests");

    private readonly ITestOutputHelper _output;
    private readonly List<string> _warnings = new();
    private readonly TextRenderer _text;

    public TextRendererTests(RaylibWindow window, ITestOutputHelper output)
    {
        _ = window;
        _output = output;
        _text = new TextRenderer(new FontSlots(_warnings.Add), _warnings.Add);
        Directory.CreateDirectory(Folder);
    }

    public void Dispose()
    {
        if (VirtualScreen.Unavailable is null) _text.Dispose();
    }

    [WindowTheory]
    [InlineData(20)]
    [InlineData(24)]
    [InlineData(96)]
    [InlineData(350)]
    public void StemEdgesAreSharpAndEveryGlyphHasSolidInkAtAnySize(float size)
    {
        var origin = new Vector2(20.3f, 10.6f);
        var picture = Capture($"stem-{size}", (int)(_text.Measure(0, Sample, size).X + 40), (int)size + 20,
            () => _text.Draw(0, Sample, origin, size, PureRed));

        // The 'l' is a plain vertical stem: scan across it halfway down the line.
        var stem = origin.X + _text.Measure(0, "Ke", size).X + _text.Measure(0, "l", size).X / 2;
        var (rise, fall) = picture.EdgeWidths((int)stem, (int)(origin.Y + size / 2));
        _output.WriteLine($"size {size}: 10-90% edge widths {rise:F2} px (left), {fall:F2} px (right)");
        Assert.InRange(rise, 0, 3);
        Assert.InRange(fall, 0, 3);

        // Readable: no glyph is lost or drawn only as faint grey.
        for (var i = 0; i < Sample.Length; i++)
        {
            if (Sample[i] == ' ') continue;
            var from = origin.X + _text.Measure(0, Sample[..i], size).X;
            var to = origin.X + _text.Measure(0, Sample[..(i + 1)], size).X;
            Assert.True(picture.HasSolidInk((int)from, (int)Math.Ceiling(to)), $"'{Sample[i]}' has no solid pixel at {size} px");
        }

        // Red over opaque white stays opaque and keeps its red: the blend neither thins alpha nor darkens edges.
        Assert.All(picture.Pixels, p => Assert.True(p.A == 255 && p.R >= 254 && Math.Abs(p.G - p.B) <= 1, $"pixel {p}"));
    }

    [WindowFact]
    public void EachSlotDrawsItsOwnFaceInsideItsMeasuredBox()
    {
        const float size = 96, rowHeight = 130, margin = 30;
        var boxes = Enumerable.Range(0, FontSlots.Count)
            .Select(slot => (Origin: new Vector2(margin, margin + slot * rowHeight), Size: _text.Measure(slot, Sample, size)))
            .ToArray();
        var picture = Capture("slots", (int)(boxes.Max(b => b.Size.X) + 2 * margin), (int)(FontSlots.Count * rowHeight + 2 * margin), () =>
        {
            for (var slot = 0; slot < FontSlots.Count; slot++) _text.Draw(slot, Sample, boxes[slot].Origin, size, Color.Black);
        });

        for (var slot = 0; slot < FontSlots.Count; slot++)
        {
            var (origin, box) = boxes[slot];
            var ink = picture.InkBounds((int)(origin.Y - margin / 2), (int)(origin.Y + rowHeight - margin / 2));
            _output.WriteLine($"slot {slot}: measured {box.X:F1} x {box.Y:F1}, ink {ink}");
            // Italic faces lean a little past their advance.
            Assert.InRange(ink.Left, origin.X - 2, origin.X + size * 0.1f);
            Assert.InRange(ink.Right, origin.X + box.X * 0.9f, origin.X + box.X + size * 0.1f);
            Assert.InRange(ink.Top, origin.Y, origin.Y + box.Y / 2);
            Assert.InRange(ink.Bottom, origin.Y + box.Y / 2, origin.Y + box.Y);
        }
        Assert.Equal(FontSlots.Count, boxes.Select(b => b.Size.X).Distinct().Count());
    }

    [WindowFact]
    public void CharactersBeyondTheFirstDrawnAreAddedAndOnesNoFaceHasDrawAsQuestionMarks()
    {
        const float size = 96;
        Picture Draw(string name, string text) => Capture(name, 200, 160, () => _text.Draw(0, text, new(20, 20), size, Color.Black));

        var plain = Draw("s-before", "S");
        var cedilla = Draw("s-cedilla", "Ş");
        Assert.True(cedilla.InkBounds(0, 160).Bottom > plain.InkBounds(0, 160).Bottom + size / 20, "Ş has no cedilla below the S");

        // Enough new glyphs to fill several shelves, so the atlas grows; what was packed before stays put.
        var latin = string.Concat(Enumerable.Range(0xC0, 0x180 - 0xC0).Select(c => (char)c));
        Capture("latin", 1200, 40, () => _text.Draw(0, latin, new(5, 5), 20, Color.Black));
        Assert.Equal(plain.Pixels, Draw("s-after", "S").Pixels);
        using (var fresh = new TextRenderer(new FontSlots(_warnings.Add), _warnings.Add))
            Assert.Equal(Capture("long-s-fresh", 200, 160, () => fresh.Draw(0, "ſ", new(20, 20), size, Color.Black)).InkBounds(0, 160),
                Draw("long-s", "ſ").InkBounds(0, 160));

        // U+0378 is no character at all, so no face on any machine has it.
        Assert.Equal(Draw("question-mark", "?").Pixels, Draw("missing", "\u0378").Pixels);
        Assert.Equal(_text.Measure(0, "?", size), _text.Measure(0, "\u0378", size));
        Draw("missing-again", "\u0378\u0378");
        Assert.Single(_warnings, w => w.Contains("U+0378"));
    }

    /// <summary>A footballer's name in each of the scripts the sheet is asked to show.</summary>
    public static readonly TheoryData<string> Names = new()
    {
        "Pierre-Emerick Aubameyang", "Nguyễn Quang Hải", "Γιώργος Καραγκούνης", "Андрей Аршавин", "손흥민", "本田 圭佑", "محمد صلاح",
    };

    [WindowTheory]
    [MemberData(nameof(Names))]
    public void A_name_in_any_script_is_drawn_in_every_font_from_faces_that_have_its_letters(string name)
    {
        for (int slot = 0; slot < FontSlots.Count; slot++)
            foreach (var size in new[] { 20f, 96f })
            {
                var width = _text.Measure(slot, name, size).X;
                var picture = Capture($"name-{slot}-{size}-{name.GetHashCode():x8}", (int)width + 40, (int)(size * 2),
                    () => _text.Draw(slot, name, new(20, size / 2), size, Color.Black));
                // Every letter is there: ink all along the name, and no letter wider than a few '?'s.
                var ink = picture.InkBounds(0, picture.Height);
                Assert.True(ink.Right - ink.Left > width * 0.8f, $"slot {slot} at {size}: '{name}' inks {ink.Right - ink.Left} of {width} px");
                // Accents and descenders stay within a line's height, where the pill has room for them.
                Assert.InRange(ink.Top, size / 2 - size * 0.12f, size);
                Assert.InRange(ink.Bottom, size / 2, size / 2 + size * 1.12f);
            }
        // No letter fell back to '?': every one is on this machine (tools/install-test-deps.sh installs the faces).
        Assert.DoesNotContain(_warnings, w => w.Contains("drawn as '?'"));
    }

    [Fact]
    public void Arabic_is_joined_and_laid_out_right_to_left()
    {
        // Meem, hah, meem, dal: an initial, two medials and a final form, shown last letter first.
        Assert.Equal("\uFEAA\uFEE4\uFEA4\uFEE3", ArabicText.Visual("\u0645\u062D\u0645\u062F"));
        // Lam and alef make one ligature; a space keeps the words apart, in the words' right-to-left order.
        Assert.Equal("\uFEFB \uFE8D", ArabicText.Visual("\u0627 \u0644\u0627"));
        Assert.Same("Kelvora 10", ArabicText.Visual("Kelvora 10"));
    }

    [WindowFact]
    public void ANewlineStartsTheNextLineOneLineHeightBelow()
    {
        const float size = 48;
        var picture = Capture("two-lines", 200, 200, () => _text.Draw(0, "H\nH", new(20, 20), size, Color.Black));

        var first = picture.InkBounds(0, 20 + (int)(size * TextRenderer.LineHeight));
        var second = picture.InkBounds(20 + (int)(size * TextRenderer.LineHeight), 200);
        Assert.Equal(first.Top + size * TextRenderer.LineHeight, second.Top, 1.0);
        Assert.Equal(first.Left, second.Left);
        Assert.Equal(size * (1 + TextRenderer.LineHeight), _text.Measure(0, "H\nH", size).Y, 0.01);
    }

    [WindowTheory]
    [InlineData("no font file")]
    [InlineData("")]
    [InlineData("not a font")]
    public void WithoutAUsableFontTextStillDrawsInRaylibsBuiltInFont(string content)
    {
        var folder = Directory.CreateTempSubdirectory("kelvora-nofont-").FullName;
        var file = Path.Combine(folder, "font.ttf");
        if (content != "no font file") File.WriteAllText(file, content);
        using var text = RendererOver(file);

        var picture = Capture("builtin-font-" + (content.Length == 0 ? "empty" : content.Replace(' ', '-')), 300, 80, () => text.Draw(3, Sample, new(10, 10), 40, Color.Black));

        Assert.True(picture.HasSolidInk(0, 300), "nothing was drawn");
        Assert.True(text.Measure(3, Sample, 40).X > 100);
        Assert.Contains(_warnings, w => w.Contains("slot 3 (Slot 3)") && w.Contains("built-in font"));
        Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("K", 1587, 0)]
    [InlineData("Kelvora 10", 12375, 0)]
    [InlineData("Kelvora 10", 12375, 5)]
    public void WidthsAreTheFontsOwnAdvancesNotWholeAtlasPixels(string sample, int advanceUnits, float spacing)
    {
        // DejaVu Sans Bold: ascent 1901 and descent 483 font units make up the text size.
        using var text = RendererOver("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");

        var width = text.Measure(0, sample, 350, spacing).X;

        Assert.Equal(advanceUnits * 350f / (1901 + 483) + spacing * (sample.Length - 1), width, 0.01);
    }

    /// <summary>A renderer whose six slots all use <paramref name="file"/>, without asking fontconfig.</summary>
    private TextRenderer RendererOver(string file) =>
        new(new FontSlots(_warnings.Add, "/nonexistent/fc-match",
            Enumerable.Range(0, FontSlots.Count).Select(i => new FontSlots.Slot($"Slot {i}", "", file)).ToArray()), _warnings.Add);

    /// <summary>Draws on opaque white into a render texture, reads it back top row first, and saves it as a PNG.</summary>
    private unsafe Picture Capture(string name, int width, int height, Action draw)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.White);
        draw();
        Raylib.EndTextureMode();
        Raylib.EndDrawing();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFlipVertical(ref image);
        var file = Path.Combine(Folder, name + ".png");
        Raylib.ExportImage(image, file);
        _output.WriteLine($"picture: {file}");
        var colors = Raylib.LoadImageColors(image);
        var pixels = new ReadOnlySpan<Color>(colors, width * height).ToArray();
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        return new Picture(width, height, pixels);
    }

    /// <summary>A box in pixels; right and bottom are just past the last pixel.</summary>
    private readonly record struct Bounds(int Left, int Top, int Right, int Bottom);

    private sealed record Picture(int Width, int Height, Color[] Pixels)
    {
        /// <summary>How much of the pixel the text covers, for dark or red text on white.</summary>
        private float Ink(int x, int y) => 1 - Pixels[y * Width + x].G / 255f;

        public bool HasSolidInk(int from, int to)
        {
            for (var y = 0; y < Height; y++)
                for (var x = Math.Max(from, 0); x < Math.Min(to, Width); x++)
                    if (Ink(x, y) >= 0.9f) return true;
            return false;
        }

        /// <summary>The box around every pixel with at least 10% ink between rows <paramref name="top"/> and <paramref name="bottom"/>.</summary>
        public Bounds InkBounds(int top, int bottom)
        {
            int left = Width, right = -1, first = Height, last = -1;
            for (var y = Math.Max(top, 0); y < Math.Min(bottom, Height); y++)
                for (var x = 0; x < Width; x++)
                {
                    if (Ink(x, y) < 0.1f) continue;
                    (left, right, first, last) = (Math.Min(left, x), Math.Max(right, x), Math.Min(first, y), Math.Max(last, y));
                }
            Assert.True(right >= 0, $"no ink between rows {top} and {bottom}");
            return new Bounds(left, first, right + 1, last + 1);
        }

        /// <summary>
        /// Across the stroke through (<paramref name="x"/>, <paramref name="y"/>), the distance over which ink
        /// rises from 10% to 90% at its left edge and falls back at its right edge, read between pixels.
        /// </summary>
        public (float Rise, float Fall) EdgeWidths(int x, int y)
        {
            var row = Enumerable.Range(0, Width).Select(i => Ink(i, y)).ToArray();
            Assert.True(row[x] >= 0.9f, $"({x}, {y}) is not inside a solid stroke: ink {row[x]:F2}");
            var left = Array.FindLastIndex(row, x, v => v < 0.1f);
            var right = Array.FindIndex(row, x, v => v < 0.1f);
            var rising = row[left..(x + 1)];
            var falling = row[x..(right + 1)].Reverse().ToArray();
            return (Crossing(rising, 0.9f) - Crossing(rising, 0.1f), Crossing(falling, 0.9f) - Crossing(falling, 0.1f));
        }

        private static float Crossing(float[] ink, float level)
        {
            var i = Array.FindIndex(ink, v => v >= level);
            return i - 1 + (level - ink[i - 1]) / (ink[i] - ink[i - 1]);
        }
    }
}
