/*
 * Drives the real TeamSheet scene as a user would, with clicks, wheel and keys, and reads the
 * result from the player markers. The nested Sheet class finds objects by name and knows the tree:
 * a page holds a Choices grid, the grid holds sheets, a sheet holds plates, and a plate holds the
 * button. A typical test opens a kit page, picks a choice and compares the markers with the look
 * of the button itself. The last test skips the scene and compares the artwork with the number
 * colours in Kits.
 */
using Kelvora.App.Ads;
using Kelvora.App.Appearance;
using Kelvora.App.Art;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>The kit controls of the shipped sheet, pressed through hit testing, read off the markers.</summary>
public class KitsUiTests
{
    private static readonly RgbaF Navy = new Rgba8(27, 20, 100, 255);

    private sealed class Sheet
    {
        /// <summary>
        /// Each Sheet loads a scene of its own, so kits and open panels do not carry over between
        /// tests.
        /// </summary>
        public readonly TestHost Host = AppHost.With(KelvoraScenes.TeamSheet);

        public Scene Scene => Host.Scene;
        /// <summary>
        /// Throws with the name, so a renamed object is reported as such and not as a null
        /// reference later.
        /// </summary>
        public SceneObject Object(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no object '{name}'");
        public Button Button(string name) => Object(name).GetComponent<Button>()!;
        public SceneObject Page(int page) => Object($"Team_{page}");
        /// <summary>
        /// The shirt and the number sit under the marker's first child, so a change to that nesting
        /// breaks these lookups.
        /// </summary>
        public Image Shirt(int player) => Object($"Player{player}").Children[0].Children.Single(c => c.Name == "Shirt").GetComponent<Image>()!;
        public TextLabel Number(int player) => Object($"Player{player}").Children[0].Children.Single(c => c.Name == "Number").GetComponent<TextLabel>()!;
        /// <summary>
        /// Players 2 to 11; player 1 is the goalkeeper and is checked apart.
        /// </summary>
        public IEnumerable<int> Outfield => Enumerable.Range(2, 10);

        /// <summary>Opens the team panel from the style page, on kit page <paramref name="page"/>.</summary>
        public void OpenPage(int page)
        {
            // The order matters: clicks go through hit testing, so a control must be showing
            // before it can be pressed.
            Host.Click(Button("Menu2Tab"));
            Host.Click(Button("OpenTeamKits"));
            Host.Click(Button($"KitPage{page}Tab"));
        }

        /// <summary>The page's choice buttons, in order, over all its sheets.</summary>
        public List<Button> Choices(int page) =>
            Page(page).Children.Single(c => c.Name == "Choices").Children.Where(c => c.Name.StartsWith("Sheet"))
                .SelectMany(sheet => sheet.Children).Select(plate => plate.Children[0].GetComponent<Button>()!).ToList();

        /// <summary>Pages the choice's grid forward until the choice shows, then clicks it.</summary>
        public void Pick(Button choice)
        {
            // Climbs from button to plate to sheet to the grid that carries the Pager, the reverse
            // of the path Choices takes down.
            var pager = choice.Owner.Parent!.Parent!.Parent!.GetComponent<Pager>();
            // Next wraps round, so going forward reaches any sheet. The limit of 10 makes a broken
            // pager end in a failed assertion rather than an endless loop.
            for (int i = 0; !choice.Owner.ActiveInHierarchy && i < 10; i++) Host.Click(pager!.Owner.Children.Single(c => c.Name == "Next").GetComponent<Button>()!);
            Host.Click(choice);
        }
    }

    private static Image Look(Button choice) => choice.Owner.GetComponent<Image>()!;

    private static RgbaF NumberOn(Button choice) => choice.Owner.Children.Single().GetComponent<TextLabel>()!.Color;

    [Fact]
    public void The_sheet_opens_in_the_first_kit_the_keeper_in_yellow_and_every_number_in_navy()
    {
        var s = new Sheet();
        foreach (int player in s.Outfield)
        {
            // Compares textures rather than sprites, since two sprites can share one texture.
            Assert.Same(ShirtArt.OutfieldKits[0], s.Shirt(player).Sprite!.Texture);
            Assert.Equal(RgbaF.White, s.Shirt(player).Tint);
        }
        Assert.Same(ShirtArt.GoalkeeperKit, s.Shirt(1).Sprite!.Texture);
        Assert.Equal(new Rgba8(252, 238, 33, 255), s.Shirt(1).Tint.ToRgba8());
        Assert.All(Enumerable.Range(1, 11), player => Assert.Equal(Navy, s.Number(player).Color));
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void Every_choice_on_the_kit_pages_puts_on_the_sheet_what_its_button_shows()
    {
        var s = new Sheet();
        // Choices expected on pages 1 to 6. Team kits are split between page 2 and the premium
        // page, 40 + 8 = 48.
        int[] counts = [41, 40, 30, 10, 13, 8];
        for (int page = 1; page <= 6; page++)
        {
            // The premium page's kits work only during ad-free time.
            if (page == 6) s.Scene.FindComponent<desactivate_Ad>()!.Reward();
            s.OpenPage(page);
            var choices = s.Choices(page);
            Assert.Equal(counts[page - 1], choices.Count);
            foreach (var choice in choices)
            {
                s.Pick(choice);
                // The expected look is taken from the button, so artwork and wiring are tested
                // against each other without a table of colours here.
                var look = Look(choice);
                switch (page)
                {
                    case 1 or 2 or 6:
                        Assert.All(s.Outfield, p => Assert.Same(look.Sprite!.Texture, s.Shirt(p).Sprite!.Texture));
                        break;
                    case 3:
                        Assert.All(s.Outfield, p => Assert.Equal(look.Tint, s.Shirt(p).Tint));
                        break;
                    case 4:
                        Assert.Same(look.Sprite!.Texture, s.Shirt(1).Sprite!.Texture);
                        Assert.Equal(look.Tint, s.Shirt(1).Tint);
                        break;
                    case 5:
                        Assert.All(s.Outfield, p => Assert.Equal(NumberOn(choice), s.Number(p).Color));
                        break;
                }
            }
        }
        // The choices keep the art's order: kit N is the Nth outfield choice, team kit K the Kth.
        Assert.Equal(ShirtArt.OutfieldKits, s.Choices(1).Select(c => Look(c).Sprite!.Texture));
        // Page 6 continues where page 2 ends, so its first choice is team kit 41.
        Assert.Equal(ShirtArt.TeamKits, s.Choices(2).Concat(s.Choices(6)).Select(c => Look(c).Sprite!.Texture));
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void The_kits_panel_opens_each_kit_page_alone_in_the_team_panel()
    {
        var s = new Sheet();
        for (int page = 1; page <= 6; page++)
        {
            s.Host.Click(s.Button("Menu2Tab"));
            s.Host.Click(s.Button("OpenKits"));
            s.Host.Click(s.Button($"KitPage{page}"));
            Assert.False(s.Object("KitsPanel").ActiveSelf);
            Assert.True(s.Object("TeamPanel").ActiveSelf);
            // Compares the whole row of flags, so a page left open fails too: for page 3 they must
            // read false, false, true, false, false, false.
            Assert.Equal(Enumerable.Range(1, 6).Select(p => p == page), Enumerable.Range(1, 6).Select(p => s.Page(p).ActiveSelf));
        }
    }

    [Fact]
    public void The_wheel_pages_a_grid_and_stops_at_its_ends_while_the_arrows_go_round()
    {
        var s = new Sheet();
        s.OpenPage(1);
        var pager = s.Page(1).Children.Single(c => c.Name == "Choices").GetComponent<Pager>()!;
        // A point 8 units right of the first plate, between choices, so the wheel is tested over
        // the grid itself. A later step turns it over a button.
        var gap = s.Choices(1)[0].Transform.CanvasRect.Center with { X = s.Choices(1)[0].Owner.Parent!.Transform.CanvasRect.Right + 8 };
        s.Host.Wheel(gap, 1);
        Assert.Equal("1 / 3", pager.Position!.Text);
        // Two notches reach the last of three sheets; the other two must change nothing.
        for (int i = 0; i < 4; i++) s.Host.Wheel(gap, -1);
        Assert.Equal("3 / 3", pager.Position.Text);
        Assert.True(s.Choices(1)[40].Owner.ActiveInHierarchy);
        s.Host.Wheel(s.Choices(1)[40].Transform.CanvasRect.Center, 1);
        // Shown counts from 0 while the label counts from 1, so 1 is the second sheet.
        Assert.Equal(1, pager.Shown);
        Button Arrow(string name) => pager.Owner.Children.Single(c => c.Name == name).GetComponent<Button>()!;
        s.Host.Click(Arrow("Next"));
        s.Host.Click(Arrow("Next"));
        // From the second sheet, one Next gives the third and another wraps to the first. Previous
        // then wraps back to the third.
        Assert.Equal(0, pager.Shown);
        s.Host.Click(Arrow("Previous"));
        Assert.Equal("3 / 3", pager.Position.Text);
        Assert.Equal([false, false, true], pager.Sheets.Select(sheet => sheet!.ActiveSelf));
    }

    [Fact]
    public void Keys_alone_page_to_a_later_sheet_and_pick_a_kit_on_it()
    {
        var s = new Sheet();
        s.OpenPage(1);
        var next = s.Page(1).Children.Single(c => c.Name == "Choices").Children.Single(c => c.Name == "Next").GetComponent<Button>()!;
        // Tabs until the arrow has focus, so the test does not depend on how many controls come
        // before it. The limit ends the search if focus never gets there.
        for (int i = 0; i < 300 && s.Host.Runtime.Ui.Focused != next; i++) s.Host.PressKey(Key.Tab);
        Assert.Same(next, s.Host.Runtime.Ui.Focused);
        s.Host.PressKey(Key.Enter);
        // Back from the arrows, past the one before them, onto the last kit of the second sheet.
        s.Host.PressKey(Key.Tab, KeyModifiers.Shift);
        s.Host.PressKey(Key.Tab, KeyModifiers.Shift);
        s.Host.PressKey(Key.Space);
        // The second sheet ends at index 35, leaving 36 to 40 for the third. Kit 35 is a
        // white-number kit, so the navy numbers must change as well.
        Assert.All(s.Outfield, p => Assert.Same(ShirtArt.OutfieldKits[35], s.Shirt(p).Sprite!.Texture));
        Assert.All(s.Outfield, p => Assert.Equal(RgbaF.White, s.Number(p).Color));
    }

    /// <summary>
    /// Guards against dark numbers on dark shirts: changing a kit's artwork or its entry in Kits
    /// without the other fails here.
    /// </summary>
    [Fact]
    public void Each_kits_artwork_is_drawn_for_the_number_colour_the_kit_gives()
    {
        Assert.Equal(Enumerable.Range(0, 41).Select(kit => ShirtArt.HasBlackNumbers(kit) ? Kits.BlackNumbers : Kits.WhiteNumbers), Kits.NumberColours);
    }
}
