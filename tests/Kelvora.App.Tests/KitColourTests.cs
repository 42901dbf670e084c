/*
 * Tests the colour components of a kit sheet: color_, which tints shirts or gives them team
 * sprites, and color_N, which colours the shirt numbers. Each test builds a fresh ShirtSheet,
 * calls operations by name and reads back sprites, tints and number colours. Expected colours
 * stand in tables here, apart from the components' own. Where an operation is meant to fail, the
 * test presses a bound button instead, so the error lands in the host's list rather than being
 * thrown at the test.
 */
using Kelvora.App.Appearance;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Tests;

public class KitColourTests
{
    private static readonly Rgba8 Navy = new(27, 20, 100, 255);

    /// <summary>
    /// Design n is entry n - 1, so change_design10 gives KitDesigns[9], the pure red.
    /// </summary>
    private static readonly Rgba8[] KitDesigns =
    [
        new(255, 255, 255, 255), new(230, 230, 230, 255), new(179, 179, 179, 255), new(77, 77, 77, 255), new(26, 26, 26, 255),
        new(252, 238, 33, 255), new(247, 147, 30, 255), new(241, 90, 36, 255), new(237, 28, 36, 255), new(255, 0, 0, 255),
        new(217, 224, 33, 255), new(140, 198, 63, 255), new(57, 181, 74, 255), new(0, 146, 69, 255), new(197, 240, 255, 255),
        new(41, 171, 226, 255), new(29, 97, 158, 255), new(46, 49, 146, 255), new(27, 20, 100, 255), new(102, 45, 145, 255),
        new(1, 47, 127, 255), new(131, 73, 214, 255), new(166, 124, 82, 255), new(140, 98, 57, 255), new(117, 76, 36, 255),
        new(96, 56, 19, 255), new(0, 221, 244, 255), new(116, 147, 63, 255), new(27, 91, 193, 255), new(75, 163, 98, 255),
    ];

    /// <summary>
    /// Pairs rather than a plain array, because the design numbers jump from 10 to 16. Designs 5
    /// and 16 share one green.
    /// </summary>
    private static readonly (int design, Rgba8 colour)[] NumberDesigns =
    [
        (1, new(255, 255, 255, 255)), (2, new(252, 238, 33, 255)), (3, new(26, 26, 26, 255)), (4, new(237, 28, 36, 255)),
        (5, new(57, 181, 74, 255)), (6, new(41, 171, 226, 255)), (7, new(27, 20, 100, 255)), (8, new(140, 98, 57, 255)),
        (9, new(0, 221, 244, 255)), (10, new(197, 240, 255, 255)), (16, new(57, 181, 74, 255)),
    ];

    [Fact]
    public void Each_of_the_30_designs_tints_every_shirt_and_keeps_its_sprite_and_the_numbers()
    {
        // With 30 different colours, a design that did nothing or repeated another's tint would
        // fail below.
        Assert.Equal(30, KitDesigns.Distinct().Count());
        var s = ShirtSheet.Build();
        var numbers = s.NumberColoursShown.ToList();
        for (int design = 1; design <= 30; design++)
        {
            ShirtSheet.Run(s.Colours, $"change_design{design}");
            Assert.All(s.Shirts, shirt =>
            {
                Assert.Equal(KitDesigns[design - 1], shirt.Tint.ToRgba8());
                Assert.Same(ShirtSheet.SceneSprite, shirt.Sprite);
            });
        }
        // Compared once after the whole loop: the numbers must still show the colours they had
        // before the first design.
        Assert.Equal(numbers, s.NumberColoursShown);
        Assert.Equal(ShirtSheet.SceneTint, s.Keeper.Tint.ToRgba8());
        // Looking for the next method by name pins the upper end: adding a design 31 fails here
        // until the table and the loop grow with it.
        Assert.Null(typeof(color_).GetMethod("change_design31"));
    }

    [Fact]
    public void Each_of_the_48_team_kits_dresses_every_shirt_in_its_own_field_and_keeps_the_tint_and_the_numbers()
    {
        var s = ShirtSheet.Build();
        var numbers = s.NumberColoursShown.ToList();
        for (int kit = 1; kit <= 48; kit++)
        {
            ShirtSheet.Run(s.Colours, $"change_team{kit}");
            Assert.All(s.Shirts, shirt =>
            {
                Assert.Same(ShirtSheet.TeamSprites[kit - 1], shirt.Sprite);
                Assert.Equal(ShirtSheet.SceneTint, shirt.Tint.ToRgba8());
            });
            // TeamKit counts from 1 as the operations do, while TeamSprites counts from 0.
            Assert.Same(ShirtSheet.TeamSprites[kit - 1], s.Colours.TeamKit(kit));
        }
        Assert.Equal(numbers, s.NumberColoursShown);
        Assert.Same(ShirtSheet.SceneSprite, s.Keeper.Sprite);
        Assert.Null(typeof(color_).GetMethod("change_team49"));
    }

    [Fact]
    public void Each_of_the_eleven_number_designs_colours_every_number_and_there_are_no_designs_11_to_15()
    {
        var s = ShirtSheet.Build();
        foreach (var (design, colour) in NumberDesigns)
        {
            // From another colour each time, so design 16 shows as much as design 5 does.
            foreach (var n in s.Numbers) n.Color = ShirtSheet.SceneNumber;
            ShirtSheet.Run(s.NumberColours, $"change_design{design}");
            Assert.All(s.NumberColoursShown, c => Assert.Equal(colour, c));
            // Colouring must leave the texts alone; they are the 2, 3 and 4 that Build gave the
            // labels.
            Assert.Equal(["2", "3", "4"], s.Numbers.Select(n => n.Text));
        }
        for (int missing = 11; missing <= 15; missing++) Assert.Null(typeof(color_N).GetMethod($"change_design{missing}"));
        Assert.Null(typeof(color_N).GetMethod("change_design17"));
        Assert.All(s.Shirts, shirt => Assert.Equal(ShirtSheet.SceneTint, shirt.Tint.ToRgba8()));
    }

    /// <summary>
    /// Build paints the numbers in SceneNumber, so finding navy afterwards shows that start-up
    /// recoloured them.
    /// </summary>
    [Fact]
    public void The_numbers_open_in_navy_through_the_one_number_colour_component()
    {
        var s = ShirtSheet.Build();
        Assert.All(s.NumberColoursShown, c => Assert.Equal(Navy, c));
        Assert.Same(s.NumberColours, s.Colours.N_color);
        Assert.Empty(s.Host.Errors);
    }

    /// <summary>
    /// With no color_N on the sheet, color_.OnStart reports one error and the numbers stay as
    /// built. That failure must not disable the component: the later tint and team kit still have
    /// to reach the shirts.
    /// </summary>
    [Fact]
    public void Without_a_number_colour_component_the_numbers_keep_their_colour_and_designs_and_team_kits_still_work()
    {
        var s = ShirtSheet.Build(withNumberColours: false);
        Assert.Contains("color_.OnStart", Assert.Single(s.Host.Errors));
        Assert.All(s.NumberColoursShown, c => Assert.Equal(ShirtSheet.SceneNumber, c));
        ShirtSheet.Run(s.Colours, "change_design10");
        ShirtSheet.Run(s.Colours, "change_team3");
        Assert.All(s.Shirts, shirt =>
        {
            Assert.Equal(KitDesigns[9], shirt.Tint.ToRgba8());
            Assert.Same(ShirtSheet.TeamSprites[2], shirt.Sprite);
        });
    }

    /// <summary>
    /// Sprite and tint are separate layers, and each operation may replace just its own. The names
    /// count differently: change_team3 is TeamSprites[2], but team_12 is KitSprites[12]. The last
    /// step runs the goalkeeper's design, which must not reach these shirts.
    /// </summary>
    [Fact]
    public void A_tint_stays_over_every_new_kit_and_a_kit_stays_under_every_new_tint()
    {
        var s = ShirtSheet.Build();
        ShirtSheet.Run(s.Colours, "change_design5");
        ShirtSheet.Run(s.Colours, "change_team3");
        AllShirts(s, ShirtSheet.TeamSprites[2], KitDesigns[4]);
        ShirtSheet.Run(s.Kits, "team_12");
        AllShirts(s, ShirtSheet.KitSprites[12], KitDesigns[4]);
        ShirtSheet.Run(s.Colours, "change_design1");
        AllShirts(s, ShirtSheet.KitSprites[12], KitDesigns[0]);
        ShirtSheet.Run(s.Gk, "change_design3");
        AllShirts(s, ShirtSheet.KitSprites[12], KitDesigns[0]);
    }

    [Fact]
    public void A_number_in_both_lists_shows_the_colour_of_whichever_acted_last()
    {
        // This label is in the Kits list but not in color_N's, so it shows which component acted:
        // it takes the white of team_2 and must then ignore change_design2.
        TextLabel onlyKits = null!;
        var s = ShirtSheet.Build((s, f) => s.Kits.Number.Add(onlyKits = f.Label("kit number only")));
        // Set after Build, so start-up cannot replace the colour the case begins with.
        onlyKits.Color = ShirtSheet.SceneNumber;
        var shared = s.Numbers[0];

        ShirtSheet.Run(s.NumberColours, "change_design4");
        ShirtSheet.Run(s.Kits, "team_2");
        Assert.Equal(new Rgba8(255, 255, 255, 255), shared.Color.ToRgba8());
        ShirtSheet.Run(s.NumberColours, "change_design2");
        Assert.Equal(new Rgba8(252, 238, 33, 255), shared.Color.ToRgba8());
        Assert.Equal(new Rgba8(255, 255, 255, 255), onlyKits.Color.ToRgba8());
        ShirtSheet.Run(s.Kits, nameof(Kits.Reset));
        Assert.Equal(new Rgba8(0, 0, 0, 255), shared.Color.ToRgba8());
    }

    /// <summary>
    /// The components walk their lists in order, so a null in slot 1 lets slot 0 change and ends
    /// the operation before slot 2. What was done before the gap is not undone.
    /// </summary>
    [Theory]
    [InlineData(true, "change_design9")]
    [InlineData(true, "change_team7")]
    [InlineData(false, "change_design3")]
    public void An_empty_slot_stops_a_design_or_team_kit_there(bool shirts, string operation)
    {
        var s = ShirtSheet.Build((s, f) =>
        {
            // This empties the component's own list. The sheet's Shirts and Numbers are separate
            // lists, so the skipped object can still be inspected.
            if (shirts) s.Colours.kits[1] = null;
            else s.NumberColours.kits[1] = null;
            s.Bind(f, shirts ? s.Colours : s.NumberColours, operation);
        });
        // Boxed tuples and colours compare by value, so one check serves both shirts and numbers.
        // ToList takes the looks now, before the press changes them.
        List<object> Looks() => shirts ? s.Shirts.Select(Look).Cast<object>().ToList() : s.NumberColoursShown.Cast<object>().ToList();
        var before = Looks();
        // Errors already present are counted first, so the last assertion concerns just what this
        // press added.
        int errors = s.Host.Errors.Count();
        s.Press(operation);
        var after = Looks();
        Assert.NotEqual(before[0], after[0]);
        Assert.Equal(before.Skip(1), after.Skip(1));
        Assert.Contains(operation, Assert.Single(s.Host.Errors.Skip(errors)));
    }

    /// <summary>
    /// Pairs both layers, so a stray change to either one counts as a difference.
    /// </summary>
    private static (Sprite? sprite, Rgba8 tint) Look(Image shirt) => (shirt.Sprite, shirt.Tint.ToRgba8());

    /// <summary>
    /// Sprites are compared by reference: one with equal content but another identity would fail.
    /// </summary>
    private static void AllShirts(ShirtSheet s, Sprite sprite, Rgba8 tint) =>
        Assert.All(s.Shirts, shirt =>
        {
            Assert.Same(sprite, shirt.Sprite);
            Assert.Equal(tint, shirt.Tint.ToRgba8());
        });
}
