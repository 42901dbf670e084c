using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Appearance;

/// <summary>
/// Colours the shirt numbers in one of eleven number designs. The chosen colour is what the
/// numbers show; nothing is kept. The numbers open in design 7, which the kit designs apply.
/// </summary>
public sealed class color_N : Component
{
    /// <summary>
    /// The number designs by their numbers: 1 to 10 are the goalkeeper colours, and 16 is
    /// design 5's green again. There are no designs 11 to 15.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, Rgba8> Designs = new Dictionary<int, Rgba8>
    {
        [1] = GK.Designs[0],  // white
        [2] = GK.Designs[1],  // yellow
        [3] = GK.Designs[2],  // near black
        [4] = GK.Designs[3],  // red
        [5] = GK.Designs[4],  // green
        [6] = GK.Designs[5],  // sky blue
        [7] = GK.Designs[6],  // navy
        [8] = GK.Designs[7],  // brown
        [9] = GK.Designs[8],  // cyan
        [10] = GK.Designs[9], // pale blue
        [16] = GK.Designs[4], // green, as design 5
    };

    /// <summary>The shirt numbers a design colours.</summary>
    public List<TextLabel?> kits = new();

    public void change_design1() => ColourNumbers(1);
    public void change_design2() => ColourNumbers(2);
    public void change_design3() => ColourNumbers(3);
    public void change_design4() => ColourNumbers(4);
    public void change_design5() => ColourNumbers(5);
    public void change_design6() => ColourNumbers(6);
    public void change_design7() => ColourNumbers(7);
    public void change_design8() => ColourNumbers(8);
    public void change_design9() => ColourNumbers(9);
    public void change_design10() => ColourNumbers(10);
    public void change_design16() => ColourNumbers(16);

    private void ColourNumbers(int design)
    {
        var colour = Designs[design];
        foreach (var number in kits) number!.Color = colour;
    }
}
