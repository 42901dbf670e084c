using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Appearance;

/// <summary>
/// Dresses the goalkeeper: the one goalkeeper kit in one of ten colours. The chosen colour is
/// what the goalkeeper's shirt shows; nothing is kept.
/// </summary>
public sealed class GK : Component
{
    /// <summary>
    /// The goalkeeper colours, design 1 first: kit designs 1, 6, 5, 9, 13, 16, 19, 24, 27 and 15
    /// (white, yellow, near black, red, green, sky blue, navy, brown, cyan, pale blue).
    /// </summary>
    public static readonly IReadOnlyList<Rgba8> Designs =
        new[] { 1, 6, 5, 9, 13, 16, 19, 24, 27, 15 }.Select(design => color_.Designs[design - 1]).ToArray();

    /// <summary>The goalkeeper's shirt images.</summary>
    public List<Image?> GK_ = new();

    /// <summary>The goalkeeper kit, the same for every colour.</summary>
    public Sprite? Gk_kits;

    public void change_design1() => Dress(1);
    public void change_design2() => Dress(2);
    public void change_design3() => Dress(3);
    public void change_design4() => Dress(4);
    public void change_design5() => Dress(5);
    public void change_design6() => Dress(6);
    public void change_design7() => Dress(7);
    public void change_design8() => Dress(8);
    public void change_design9() => Dress(9);
    public void change_design10() => Dress(10);

    // Tint first, then the sprite: a shirt always ends in the goalkeeper kit.
    private void Dress(int design)
    {
        foreach (var shirt in GK_)
        {
            shirt!.Tint = Designs[design - 1];
            shirt.Sprite = Gk_kits;
        }
    }
}
