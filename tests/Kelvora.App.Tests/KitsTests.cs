/*
 * Holds ShirtSheet, the small scene that the appearance tests build on, and the tests of Kits and
 * GK. Build creates shirts, labels and components inside a TestHost, lets the caller alter the
 * wiring, then steps the host once so tests begin after start-up. Run calls an operation directly;
 * Bind and Press go through a button, with failures read from Host.Errors. KitsTests covers
 * outfield sprites and black or white numbers, and GoalkeeperKitTests the keeper's sprite and
 * tint.
 */
using Kelvora.App.Appearance;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>
/// A small sheet: three outfield shirts, a goalkeeper's shirt and three numbers, each in a colour
/// of its own that no table holds, so every change shows.
/// </summary>
internal sealed class ShirtSheet
{
    public static readonly Rgba8 SceneTint = new(10, 20, 30, 255);
    public static readonly Rgba8 SceneNumber = new(200, 100, 50, 255);
    public static readonly Sprite SceneSprite = Art("scene shirt");

    /// <summary>
    /// The null! fields are filled by Build. NumberColours stays null when the sheet is built
    /// without that component.
    /// </summary>
    public TestHost Host = null!;
    public List<Image> Shirts = null!;
    public Image Keeper = null!;
    public List<TextLabel> Numbers = null!;
    public Kits Kits = null!;
    public GK Gk = null!;
    public color_ Colours = null!;
    public color_N NumberColours = null!;
    /// <summary>
    /// Keyed by operation name alone. Binding change_design3 of two components on one sheet would
    /// leave just the later button here.
    /// </summary>
    public Dictionary<string, Button> Buttons = new();

    /// <summary>The 41 kits, 48 team kits and the goalkeeper kit, each a texture of its own.</summary>
    public static readonly IReadOnlyList<Sprite> KitSprites = Enumerable.Range(0, 41).Select(n => Art($"kit {n}")).ToList();
    /// <summary>
    /// Team kit k is at index k - 1, whereas kit n in KitSprites is at index n.
    /// </summary>
    public static readonly IReadOnlyList<Sprite> TeamSprites = Enumerable.Range(1, 48).Select(k => Art($"team kit {k}")).ToList();
    public static readonly Sprite KeeperSprite = Art("goalkeeper kit");

    /// <summary>
    /// Each call makes a new texture and sprite, so reference comparison can tell any two kits
    /// apart even though they are single pixels.
    /// </summary>
    public static Sprite Art(string name) => Sprite.Whole(new Texture(1, 1, name: name), name: name);

    /// <summary>
    /// The four components wired to the shirts and numbers; <paramref name="change"/> runs last in
    /// the build, to unwire or add what a case needs (bound buttons included).
    /// </summary>
    public static ShirtSheet Build(Action<ShirtSheet, Fixture>? change = null, bool withNumberColours = true)
    {
        // Created before the host because the scene callback fills its fields.
        var s = new ShirtSheet();
        s.Host = new TestHost(scene =>
        {
            var f = new Fixture(scene);
            s.Shirts = Enumerable.Range(0, 3).Select(i => Shirt(f, $"shirt{i}")).ToList();
            s.Keeper = Shirt(f, "keeper");
            s.Numbers = Enumerable.Range(0, 3).Select(i => f.Label($"number{i}", $"{i + 2}")).ToList();
            foreach (var n in s.Numbers) n.Color = SceneNumber;

            var sheet = f.Object("appearance");
            s.Kits = sheet.AddComponent<Kits>();
            // ToList copies the list but not the images: a test can empty a slot for one component
            // while Shirts, and the other component's list, keep the same object.
            s.Kits.kits = s.Shirts.ToList<Image?>();
            s.Kits.Kitsprite = KitSprites.ToList<Sprite?>();
            s.Kits.Number = s.Numbers.ToList<TextLabel?>();
            s.Gk = sheet.AddComponent<GK>();
            s.Gk.GK_ = [s.Keeper];
            s.Gk.Gk_kits = KeeperSprite;
            s.Colours = sheet.AddComponent<color_>();
            s.Colours.kits = s.Shirts.ToList<Image?>();
            // By field name, as the scene wires them.
            for (int k = 1; k <= 48; k++) typeof(color_).GetField($"team_{k}")!.SetValue(s.Colours, TeamSprites[k - 1]);
            if (withNumberColours)
            {
                s.NumberColours = sheet.AddComponent<color_N>();
                s.NumberColours.kits = s.Numbers.ToList<TextLabel?>();
            }
            // Runs before the first step, so start-up sees the altered wiring. Buttons for Press
            // must be bound here, while the fixture is at hand.
            change?.Invoke(s, f);
        });
        s.Host.Step();
        return s;
    }

    private static Image Shirt(Fixture f, string name)
    {
        var image = f.Image(name);
        image.Sprite = SceneSprite;
        image.Tint = SceneTint;
        return image;
    }

    /// <summary>Runs the public operation of that name, as a bound button would.</summary>
    public static void Run(Component component, string operation)
    {
        // Finds public methods without parameters. A misspelt or missing operation fails with its
        // name in the message instead of a null reference.
        var method = component.GetType().GetMethod(operation, Type.EmptyTypes);
        Assert.True(method is not null && method.ReturnType == typeof(void), $"{component.GetType().Name} has no operation {operation}()");
        // Invoke wraps what the operation throws in a TargetInvocationException, so cases that
        // expect a failure use Press.
        method.Invoke(component, null);
    }

    public void Bind(Fixture f, Component target, params string[] operations)
    {
        foreach (var (name, button) in f.Buttons(target, operations)) Buttons[name] = button;
    }

    public void Press(string operation) => Host.Click(Buttons[operation]);

    /// <summary>
    /// Read afresh at each enumeration. To compare before and after, take ToList first; otherwise
    /// both sides would show the current colours.
    /// </summary>
    public IEnumerable<Rgba8> NumberColoursShown => Numbers.Select(n => n.Color.ToRgba8());
}

public class KitsTests
{
    private static readonly Rgba8 Black = new(0, 0, 0, 255);
    private static readonly Rgba8 White = new(255, 255, 255, 255);
    /// <summary>
    /// Written out by hand rather than read from Kits, so a wrong entry in its table shows. The two
    /// lists hold 14 and 27 kits.
    /// </summary>
    private static readonly int[] BlackNumberKits = [0, 1, 9, 12, 14, 17, 18, 21, 22, 23, 24, 25, 26, 40];
    private static readonly int[] WhiteNumberKits = [2, 3, 4, 5, 6, 7, 8, 10, 11, 13, 15, 16, 19, 20, .. Enumerable.Range(27, 13)];

    [Fact]
    public void Each_of_the_41_kits_dresses_every_shirt_keeps_its_tint_and_gives_the_numbers_its_black_or_white()
    {
        // Sorted together, the lists must give 0 to 40 exactly, which rules out a kit that is
        // missing or listed twice.
        Assert.Equal(Enumerable.Range(0, 41), BlackNumberKits.Concat(WhiteNumberKits).Order());
        var s = ShirtSheet.Build();
        // Neither black nor white, so the first kit in the loop has to set the colour itself.
        foreach (var n in s.Numbers) n.Color = new Rgba8(1, 2, 3, 255);
        // From the highest kit down, so each kit's number colour differs from the one before at least once.
        foreach (int kit in Enumerable.Range(0, 41).Reverse())
        {
            ShirtSheet.Run(s.Kits, $"team_{kit}");
            var expected = BlackNumberKits.Contains(kit) ? Black : White;
            Assert.All(s.Shirts, shirt => Assert.Same(ShirtSheet.KitSprites[kit], shirt.Sprite));
            Assert.All(s.Shirts, shirt => Assert.Equal(ShirtSheet.SceneTint, shirt.Tint.ToRgba8()));
            Assert.All(s.NumberColoursShown, c => Assert.Equal(expected, c));
        }
        Assert.Same(ShirtSheet.SceneSprite, s.Keeper.Sprite);
        // The public table must agree with what the operations did, with kit n at index n.
        Assert.Equal(Enumerable.Range(0, 41).Select(k => BlackNumberKits.Contains(k) ? Black : White), Kits.NumberColours);
        Assert.Null(typeof(Kits).GetMethod("team_41"));
    }

    [Fact]
    public void Reset_and_White_colour_the_numbers_alone()
    {
        var s = ShirtSheet.Build();
        ShirtSheet.Run(s.Kits, nameof(Kits.White));
        Assert.All(s.NumberColoursShown, c => Assert.Equal(White, c));
        ShirtSheet.Run(s.Kits, nameof(Kits.Reset));
        Assert.All(s.NumberColoursShown, c => Assert.Equal(Black, c));
        Assert.All(s.Shirts, shirt => Assert.Same(ShirtSheet.SceneSprite, shirt.Sprite));
    }

    /// <summary>
    /// Twelve sprites cover indices 0 to 11, so team_12 is the first to miss. The lookup must fail
    /// before anything is changed; kit 12 would turn the navy numbers black, so a late failure
    /// would show.
    /// </summary>
    [Fact]
    public void A_kit_the_sprite_list_lacks_changes_no_shirt_and_no_number()
    {
        var s = ShirtSheet.Build((s, f) =>
        {
            s.Kits.Kitsprite = ShirtSheet.KitSprites.Take(12).ToList<Sprite?>();
            s.Bind(f, s.Kits, "team_12");
        });
        var numbers = s.NumberColoursShown.ToList();
        s.Press("team_12");
        Assert.All(s.Shirts, shirt => Assert.Same(ShirtSheet.SceneSprite, shirt.Sprite));
        Assert.Equal(numbers, s.NumberColoursShown);
        Assert.Contains("ArgumentOutOfRangeException in Kits.team_12", Assert.Single(s.Host.Errors));
    }

    /// <summary>
    /// Shirts come before numbers and slots go in order: shirt 0 is dressed, the null at 1 ends the
    /// operation, and neither shirt 2 nor the numbers are reached. Kit 5 gives white, so a change
    /// to the navy numbers would be seen.
    /// </summary>
    [Fact]
    public void An_empty_shirt_slot_stops_a_kit_there_before_the_numbers()
    {
        var s = ShirtSheet.Build((s, f) =>
        {
            s.Kits.kits[1] = null;
            s.Bind(f, s.Kits, "team_5");
        });
        var numbers = s.NumberColoursShown.ToList();
        s.Press("team_5");
        Assert.Same(ShirtSheet.KitSprites[5], s.Shirts[0].Sprite);
        Assert.Same(ShirtSheet.SceneSprite, s.Shirts[1].Sprite);
        Assert.Same(ShirtSheet.SceneSprite, s.Shirts[2].Sprite);
        Assert.Equal(numbers, s.NumberColoursShown);
        Assert.Contains("Kits.team_5", Assert.Single(s.Host.Errors));
    }

    /// <summary>
    /// The sprite is looked up while dressing a shirt. With no shirts the empty sprite list is not
    /// touched, no error arises and the numbers still turn white.
    /// </summary>
    [Fact]
    public void With_no_shirts_a_kit_still_colours_the_numbers_without_reading_its_sprite()
    {
        var s = ShirtSheet.Build((s, f) =>
        {
            s.Kits.kits = [];
            s.Kits.Kitsprite = [];
            s.Bind(f, s.Kits, "team_5");
        });
        s.Press("team_5");
        Assert.All(s.NumberColoursShown, c => Assert.Equal(White, c));
        Assert.Empty(s.Host.Errors);
    }

    [Fact]
    public void An_empty_number_slot_stops_the_number_colour_there()
    {
        var s = ShirtSheet.Build((s, f) =>
        {
            s.Kits.Number[1] = null;
            s.Bind(f, s.Kits, nameof(Kits.White));
        });
        var numbers = s.NumberColoursShown.ToList();
        s.Press(nameof(Kits.White));
        // Number 1 is no longer in the component's list and number 2 lies behind the gap, so both
        // keep their colour.
        Assert.Equal([White, numbers[1], numbers[2]], s.NumberColoursShown);
        Assert.Contains("Kits.White", Assert.Single(s.Host.Errors));
    }
}

public class GoalkeeperKitTests
{
    /// <summary>
    /// The keeper's designs have an order of their own: design 2 is yellow here but light grey for
    /// outfield shirts.
    /// </summary>
    private static readonly Rgba8[] Designs =
    [
        new(255, 255, 255, 255), new(252, 238, 33, 255), new(26, 26, 26, 255), new(237, 28, 36, 255), new(57, 181, 74, 255),
        new(41, 171, 226, 255), new(27, 20, 100, 255), new(140, 98, 57, 255), new(0, 221, 244, 255), new(197, 240, 255, 255),
    ];

    [Fact]
    public void Each_of_the_ten_designs_puts_the_goalkeeper_kit_on_the_keepers_shirts_in_its_colour_and_touches_nothing_else()
    {
        // A second shirt shows that the design goes through the whole list, not just its first
        // entry.
        var s = ShirtSheet.Build((s, f) => s.Gk.GK_.Add(f.Image("second keeper shirt")));
        var numbers = s.NumberColoursShown.ToList();
        for (int design = 1; design <= 10; design++)
        {
            // Each design starts from another kit, so the sprite is put on every time.
            foreach (var shirt in s.Gk.GK_) shirt!.Sprite = ShirtSheet.KitSprites[design];
            ShirtSheet.Run(s.Gk, $"change_design{design}");
            Assert.All(s.Gk.GK_, shirt =>
            {
                Assert.Same(ShirtSheet.KeeperSprite, shirt!.Sprite);
                Assert.Equal(Designs[design - 1], shirt.Tint.ToRgba8());
            });
        }
        Assert.All(s.Shirts, shirt => Assert.Equal(ShirtSheet.SceneTint, shirt.Tint.ToRgba8()));
        Assert.All(s.Shirts, shirt => Assert.Same(ShirtSheet.SceneSprite, shirt.Sprite));
        Assert.Equal(numbers, s.NumberColoursShown);
        Assert.Null(typeof(GK).GetMethod("change_design11"));
    }

    /// <summary>
    /// The keeper ahead of the null gets sprite and tint; the image behind it gets neither. That
    /// image starts without a sprite, so Null proves it was not reached.
    /// </summary>
    [Fact]
    public void An_empty_keeper_slot_stops_a_design_there()
    {
        Image after = null!;
        var s = ShirtSheet.Build((s, f) =>
        {
            after = f.Image("after the gap");
            after.Tint = ShirtSheet.SceneTint;
            s.Gk.GK_ = [s.Keeper, null, after];
            s.Bind(f, s.Gk, "change_design4");
        });
        s.Press("change_design4");
        Assert.Equal(Designs[3], s.Keeper.Tint.ToRgba8());
        Assert.Same(ShirtSheet.KeeperSprite, s.Keeper.Sprite);
        Assert.Equal(ShirtSheet.SceneTint, after.Tint.ToRgba8());
        Assert.Null(after.Sprite);
        Assert.Contains("GK.change_design4", Assert.Single(s.Host.Errors));
    }
}
