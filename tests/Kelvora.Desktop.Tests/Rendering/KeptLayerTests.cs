using System.Numerics;
using Kelvora.App.Scenes;
using Kelvora.Desktop.Rendering;
using Kelvora.Desktop.Text;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;
using Raylib_cs;

namespace Kelvora.Desktop.Tests.Rendering;

/// <summary>The renderer's kept layers over the real window of this process.</summary>
[Collection(RaylibWindowCollection.Name)]
public sealed class KeptLayerTests : IDisposable
{
    private readonly TextRenderer? _text;

    public KeptLayerTests(RaylibWindow window)
    {
        _ = window;
        if (VirtualScreen.Unavailable is null) _text = new TextRenderer(new FontSlots(_ => { }), _ => { });
    }

    public void Dispose() => _text?.Dispose();

    [WindowFact]
    public void A_label_changed_in_a_kept_layer_is_drawn_again_there_and_the_window_then_shows_what_a_whole_drawing_shows()
    {
        var host = CountdownScene(out var countdown);
        InSmallWindow(host, renderer =>
        {
            var before = Window();

            countdown.Text = "No Ad On \n117";
            host.Step();
            var changed = Window();
            DrawWhole(host, renderer);
            var whole = Window();

            Assert.NotEqual(before, changed);
            Assert.Equal(whole, changed);
        });
    }

    [WindowFact]
    public void A_kept_layer_hidden_and_shown_again_shows_as_it_did()
    {
        SceneObject? controls = null;
        var host = new TestHost(scene =>
        {
            var sheet = Ui.Canvas(scene, "Sheet");
            Ui.Panel(sheet, "Background", 0, 0, 1080, 1920, Theme.Night, 0);
            controls = Ui.Canvas(scene, "UI");
            controls.CachedLayer = true;
            Ui.Button(controls, "Players", 40, 1500, 420, 150, "Players");
            Ui.Panel(controls, "Frame", 560, 1460, 500, 240, Theme.Panel, 40);
        });
        InSmallWindow(host, _ =>
        {
            var shown = Window();

            // Hidden, as while a picture is taken: its picture goes, and comes back drawn afresh.
            controls!.Hide();
            host.Step(2);
            var hidden = Window();
            controls.Show();
            host.Step(2);

            Assert.NotEqual(shown, hidden);
            Assert.Equal(shown, Window());
        });
    }

    [WindowFact]
    public void Sprites_moving_over_kept_layers_leave_no_trace_keep_their_artwork_loaded_and_show_a_change_inside_them_as_a_whole_drawing_does()
    {
        var players = new SceneObject[4];
        var numbers = new TextLabel[4];
        Kelvora.Engine.Widgets.Image? line = null;
        // Artwork painted again is artwork that was let go while it still showed.
        int paints = 0;
        Sprite Art(string name) => Sprite.Whole(new Texture(64, 64, () =>
        {
            Interlocked.Increment(ref paints);
            return Enumerable.Repeat((byte)200, 64 * 64 * 4).ToArray();
        }, name));
        var host = new TestHost(scene =>
        {
            var turf = Ui.Canvas(scene, "Turf");
            turf.CachedLayer = true;
            Ui.Panel(turf, "Grass", 0, 0, 1080, 1920, Theme.Night, 0);
            // Stripes, so a picture laid a pixel out of place shows.
            for (int i = 0; i < 8; i++) Ui.Panel(turf, $"Stripe{i}", 0, 60 + i * 240, 1080, 120, Theme.Panel, 0);
            var board = Ui.Canvas(scene, "Board");
            // Kept too, first on the board: nothing is drawn between it and the turf, so both are one picture.
            var lines = Ui.Group(board, "Lines", 0, 0, 1080, 1920);
            lines.CachedLayer = true;
            line = Ui.Panel(lines, "Line", 0, 1200, 1080, 20, Theme.Text, 0);
            // The last player stands still, far from the others.
            for (int i = 0; i < players.Length; i++)
            {
                // The player moves; its card is the picture, unchanged by the move.
                players[i] = Ui.Group(board, $"Player{i}", i < 3 ? 100 + i * 300 : 800, i < 3 ? 300 + i * 400 : 1650, 240, 240);
                var card = Ui.Group(players[i], "Card", 0, 0, 240, 240);
                card.CachedSprite = true;
                Ui.Panel(card, "Shirt", 20, 20, 200, 160, Theme.Warning, 40);
                Ui.Picture(card, "Badge", 180, 0, 60, 60, Art($"badge{i}"));
                numbers[i] = Ui.Label(card, "Number", 20, 20, 200, 160, $"{i + 1}", 90, Theme.Ink);
                numbers[i].Outline = 2;
                Ui.Panel(card, "Pill", 0, 190, 240, 50, Theme.Night, 25);
                // Drawing nothing, it leaves the card's picture and the parts drawn again as they are.
                Ui.Panel(card, "Clear", -200, 240, 640, 200, Theme.Panel.WithAlpha(0), 0);
            }
            // Far from the players too, so the frames that move them lay neither this layer's picture nor the still card's.
            var controls = Ui.Canvas(scene, "Controls");
            controls.CachedLayer = true;
            Ui.Picture(controls, "Crest", 900, 20, 120, 120, Art("crest"));
        });
        InSmallWindow(host, renderer =>
        {
            var before = Window();

            // Across each other and by fractions of the window's pixels, as the board glides.
            for (int step = 0; step < 8; step++)
            {
                for (int i = 0; i < 3; i++)
                    players[i].Transform.LocalPosition += new Vector3((1 - i) * 37.3f, (i - 1) * 61.9f + 7.1f, 0);
                host.Step();
                var inParts = Window();
                DrawWhole(host, renderer);
                Assert.Equal(0, Differing(Window(), inParts));
            }
            Assert.NotEqual(0, Differing(before, Window()));
            Assert.Equal(1 + players.Length, paints);

            var moved = Window();
            numbers[1].Text = "22";
            line!.Tint = Theme.Warning;
            host.Step();
            var changed = Window();
            DrawWhole(host, renderer);
            Assert.NotEqual(0, Differing(moved, changed));
            Assert.Equal(0, Differing(Window(), changed));
        });
    }

    /// <summary>
    /// Draws the host's scene in a 360 x 640 window, when <paramref name="settled"/> past the frames
    /// after its new size (which draw the kept layers straight and whole, so the test's first change
    /// is drawn in part), else for a few frames; runs the test, and checks nothing failed.
    /// </summary>
    private void InSmallWindow(TestHost host, Action<CanvasRenderer> test, bool settled = true)
    {
        Raylib.SetWindowSize(360, 640);
        try
        {
            using var renderer = new CanvasRenderer(host.Runtime, _text!);
            host.Runtime.Renderer = renderer;
            host.Step(settled ? 30 : 5);
            test(renderer);
            Assert.Empty(host.Errors);
        }
        finally
        {
            Raylib.SetWindowSize(64, 64);
        }
    }

    /// <summary>The window drawn afresh and whole, every kept picture drawn again (one a frame, then laid together).</summary>
    private static void DrawWhole(TestHost host, CanvasRenderer renderer)
    {
        renderer.Invalidate();
        host.Step(4);
    }

    [WindowFact]
    public void While_the_window_is_resized_its_frames_show_the_scene_and_once_the_size_has_settled_the_kept_layers_work_as_in_a_fresh_window()
    {
        var host = CountdownScene(out var countdown);
        // Resized again while the first size still settles, so the frames go on being swapped whole.
        InSmallWindow(host, settled: false, test: renderer =>
        {
            Raylib.SetWindowSize(400, 700);
            // Well within the time a new size takes to settle: the layer is drawn straight.
            host.Step(3);
            var changing = Window();
            Assert.True(renderer.DrewStraight, "the layer's picture was drawn at a size still changing");
            host.StepSeconds(0.5f);
            var settled = Window();
            Assert.False(renderer.DrewStraight, "the layer's picture was not drawn again once the size settled");
            countdown.Text = "No Ad On \n117";
            host.Step();
            var partly = Window();

            using var fresh = new CanvasRenderer(host.Runtime, _text!);
            host.Runtime.Renderer = fresh;
            host.Step(5);
            var whole = Window();

            Assert.Equal(400 * 700 * 4, changing.Length);
            Assert.True(Differing(changing, settled) < changing.Length / 4 / 100, $"{Differing(changing, settled)} pixels of the frame drawn straight differ from the settled one's");
            Assert.Equal(whole, partly);
        });
    }

    [WindowFact]
    public void Kept_pictures_hold_only_the_part_of_the_window_their_controls_cover_and_the_window_shows_what_drawing_it_straight_shows()
    {
        // The same steps over the same scene, kept as pictures and drawn straight.
        var kept = LayoutSteps(keep: true);
        var straight = LayoutSteps(keep: false);

        Assert.Equal(straight.Count, kept.Count);
        Assert.NotEqual(0, Differing(straight[1].Pixels, straight[2].Pixels));
        for (int i = 0; i < kept.Count; i++)
        {
            Assert.True(Differing(kept[i].Pixels, straight[i].Pixels) == 0, $"{kept[i].Step}: {Differing(kept[i].Pixels, straight[i].Pixels)} pixels differ from the scene drawn straight");
        }
    }

    /// <summary>
    /// A sheet and a column of controls beside it in a wide window: a caption changed, the panel
    /// opened above the controls and closed, and the window made narrow, with the column over the
    /// sheet's lower part, as the workspace does. Returns the window after each step; kept, checks the pictures' sizes.
    /// </summary>
    private List<(string Step, byte[] Pixels)> LayoutSteps(bool keep)
    {
        SceneObject? sheet = null, ui = null, panel = null;
        TextLabel? players = null;
        var host = new TestHost(scene =>
        {
            scene.ViewWidth = 2160;
            sheet = Ui.Canvas(scene, "Sheet");
            sheet.CachedLayer = keep;
            Ui.Panel(sheet, "Background", 0, 0, 1080, 1920, Theme.Night, 0);
            for (int i = 0; i < 8; i++) Ui.Panel(sheet, $"Stripe{i}", 0, 60 + i * 240, 1080, 120, Theme.Panel, 0);
            // Drawn between them, as the players are: the sheet and the controls are two pictures.
            Ui.Panel(Ui.Canvas(scene, "Board"), "Player", 400, 900, 240, 240, Theme.Warning, 40);
            ui = Ui.Canvas(scene, "UI");
            ui.CachedLayer = keep;
            ui.Transform.LocalPosition = new Vector3(1080, 0, 0);
            players = Ui.Button(ui, "Players", 40, 1500, 420, 150, "Players").Owner.Children[0].GetComponent<TextLabel>();
            // The lowest of the controls, its text wrapped down past its box: the picture must reach the last line.
            var note = Ui.Label(ui, "Note", 520, 1700, 520, 40, "A note long enough to wrap onto four lines of its narrow box, and then some more words", Theme.BodySize, Theme.Warning);
            note.Wrap = true;
            panel = Ui.Panel(ui, "Panel", 40, 100, 1000, 700, Theme.PanelRaised, 40).Owner;
            Ui.Button(panel, "Close", 700, 40, 260, 120, "Close", Theme.Warning);
            panel.Hide();
        });
        var shots = new List<(string, byte[])>();
        Raylib.SetWindowSize(800, 640);
        try
        {
            using var renderer = new CanvasRenderer(host.Runtime, _text!);
            host.Runtime.Renderer = renderer;
            host.Step(30);
            if (keep)
            {
                // At a third of its size, the sheet lies from 40 to 400 and the column from 400 to 760.
                var (sheetX, _, sheetWidth, _) = renderer.PictureOf(sheet!)!.Value;
                Assert.InRange(sheetX, 30, 40);
                Assert.InRange(sheetWidth, 360, 380);
                var (uiX, uiY, uiWidth, uiHeight) = renderer.PictureOf(ui!)!.Value;
                Assert.InRange(uiX, 400, 420);
                Assert.InRange(uiWidth, 330, 360);
                Assert.InRange(uiY, 480, 500);
                Assert.InRange(uiY + uiHeight, 620, 640);
            }
            shots.Add(("wide", Window()));
            // Drawn again in part, where the picture lies away from the window's corner.
            players!.Text = "Squad";
            host.Step();
            Assert.False(renderer.DrewStraight);
            shots.Add(("wide, a caption changed", Window()));
            panel!.Show();
            host.Step(3);
            if (keep) Assert.InRange(renderer.PictureOf(ui!)!.Value.Y, 20, 40);
            shots.Add(("wide, the panel open", Window()));
            panel.Hide();
            host.Step(3);
            shots.Add(("wide, the panel closed", Window()));
            host.Runtime.Scene!.ViewWidth = 1080;
            ui!.Transform.LocalPosition = Vector3.Zero;
            Raylib.SetWindowSize(360, 640);
            host.Step(30);
            shots.Add(("narrow", Window()));
            panel.Show();
            host.Step(3);
            shots.Add(("narrow, the panel open", Window()));
            Assert.Empty(host.Errors);
        }
        finally
        {
            Raylib.SetWindowSize(64, 64);
        }
        return shots;
    }

    /// <summary>A kept layer with a countdown's label in a pill that another control's edge runs under.</summary>
    private static TestHost CountdownScene(out TextLabel countdown)
    {
        TextLabel? label = null;
        var host = new TestHost(scene =>
        {
            var ui = Ui.Canvas(scene, "UI");
            ui.CachedLayer = true;
            Ui.Panel(ui, "Background", 0, 0, 1080, 1920, Theme.Night, 0);
            Ui.Button(ui, "Players", 40, 1500, 420, 150, "Players");
            // Overlapping the pill, so the part drawn again cuts through another control's edge.
            Ui.Panel(ui, "Frame", 560, 1460, 500, 240, Theme.Panel, 40);
            var pill = Ui.Button(ui, "Pill", 600, 1500, 420, 150, "", Theme.Warning);
            label = Ui.Label(pill.Owner, "Countdown", 0, 0, 420, 150, "No Ad On \n118", Theme.BodySize, Theme.Ink);
        });
        countdown = label!;
        return host;
    }

    /// <summary>Pixels whose colour differs by more than the last bits of rounding.</summary>
    private static int Differing(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i += 4)
            if (Math.Abs(a[i] - b[i]) > 2 || Math.Abs(a[i + 1] - b[i + 1]) > 2 || Math.Abs(a[i + 2] - b[i + 2]) > 2) n++;
        return n;
    }

    /// <summary>The window's pixels as last presented, RGBA8, top row first.</summary>
    private static unsafe byte[] Window()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
