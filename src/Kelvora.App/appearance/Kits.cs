using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Appearance;

/// <summary>
/// Dresses the outfield shirts in one of 41 kits, and gives the shirt numbers the black or white
/// that goes with the kit. The chosen kit is what the shirts show; nothing is kept.
/// </summary>
public sealed class Kits : Component
{
    public static readonly Rgba8 BlackNumbers = new(0, 0, 0, 255);
    public static readonly Rgba8 WhiteNumbers = new(255, 255, 255, 255);

    private static readonly Rgba8 B = BlackNumbers;
    private static readonly Rgba8 W = WhiteNumbers;

    /// <summary>The number colour of each kit, kit 0 first.</summary>
    public static readonly IReadOnlyList<Rgba8> NumberColours =
    [
        B, B, W, W, W, W, W, W, W, B,       //  0 to  9
        W, W, B, W, B, W, W, B, B, W,       // 10 to 19
        W, B, B, B, B, B, B, W, W, W,       // 20 to 29
        W, W, W, W, W, W, W, W, W, W,       // 30 to 39
        B,                                  // 40
    ];

    /// <summary>The shirt images a kit is put on.</summary>
    public List<Image?> kits = new();

    /// <summary>The kit artwork, kit 0 first; 41 sprites.</summary>
    public List<Sprite?> Kitsprite = new();

    /// <summary>The shirt numbers that take the kit's number colour.</summary>
    public List<TextLabel?> Number = new();

    public void team_0() => Dress(0);
    public void team_1() => Dress(1);
    public void team_2() => Dress(2);
    public void team_3() => Dress(3);
    public void team_4() => Dress(4);
    public void team_5() => Dress(5);
    public void team_6() => Dress(6);
    public void team_7() => Dress(7);
    public void team_8() => Dress(8);
    public void team_9() => Dress(9);
    public void team_10() => Dress(10);
    public void team_11() => Dress(11);
    public void team_12() => Dress(12);
    public void team_13() => Dress(13);
    public void team_14() => Dress(14);
    public void team_15() => Dress(15);
    public void team_16() => Dress(16);
    public void team_17() => Dress(17);
    public void team_18() => Dress(18);
    public void team_19() => Dress(19);
    public void team_20() => Dress(20);
    public void team_21() => Dress(21);
    public void team_22() => Dress(22);
    public void team_23() => Dress(23);
    public void team_24() => Dress(24);
    public void team_25() => Dress(25);
    public void team_26() => Dress(26);
    public void team_27() => Dress(27);
    public void team_28() => Dress(28);
    public void team_29() => Dress(29);
    public void team_30() => Dress(30);
    public void team_31() => Dress(31);
    public void team_32() => Dress(32);
    public void team_33() => Dress(33);
    public void team_34() => Dress(34);
    public void team_35() => Dress(35);
    public void team_36() => Dress(36);
    public void team_37() => Dress(37);
    public void team_38() => Dress(38);
    public void team_39() => Dress(39);
    public void team_40() => Dress(40);

    public void Reset() => ColourNumbers(BlackNumbers);

    public void White() => ColourNumbers(WhiteNumbers);

    // The sprite list is read once a shirt, so a kit it lacks stops at the first shirt, before any
    // change; an empty shirt list reads it never and still colours the numbers.
    private void Dress(int kit)
    {
        foreach (var shirt in kits)
        {
            var sprite = Kitsprite[kit];
            shirt!.Sprite = sprite;
        }
        ColourNumbers(NumberColours[kit]);
    }

    private void ColourNumbers(Rgba8 colour)
    {
        foreach (var number in Number) number!.Color = colour;
    }
}
