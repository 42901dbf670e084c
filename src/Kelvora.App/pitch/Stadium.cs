using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Pitch;

/// <summary>A colour scheme of the stadium: the tint of the pitch and the tint of what lies around it.</summary>
public sealed record StadiumScheme(string Name, Rgba8 PitchTint, Rgba8 BackgroundTint);

/// <summary>One of the stadium's choices: a pitch artwork (an entry of <see cref="Stadium.PitchBackground"/>) in a scheme.</summary>
public sealed record StadiumCombination(int Artwork, StadiumScheme Scheme);

/// <summary>
/// Dresses the pitch in one of three artworks and one of three colour schemes, which tint the
/// pitch and the background around it. Nothing is stored: each sheet opens on the first choice.
/// </summary>
public sealed class Stadium : Component
{
    public Image? Pitch;

    /// <summary>Takes the scheme's background tint; its own sprite stays.</summary>
    public Image? Background;

    /// <summary>The pitch artworks; the first three are used.</summary>
    public Sprite?[] PitchBackground = [];

    public static readonly StadiumScheme Grey = new("Grey", new Rgba8(89, 89, 89, 255), new Rgba8(27, 27, 27, 255));
    public static readonly StadiumScheme Green = new("Green", new Rgba8(40, 180, 50, 255), new Rgba8(45, 89, 42, 255));
    public static readonly StadiumScheme Blue = new("Blue", new Rgba8(71, 142, 210, 255), new Rgba8(44, 82, 135, 255));

    /// <summary>What Stadium_0 to Stadium_8 apply: grey comes first for the first artwork and last for the other two.</summary>
    public static readonly IReadOnlyList<StadiumCombination> Combinations =
    [
        new(0, Grey), new(0, Green), new(0, Blue),
        new(1, Green), new(1, Blue), new(1, Grey),
        new(2, Green), new(2, Blue), new(2, Grey),
    ];

    protected override void OnStart() => Stadium_0();

    public void Stadium_0() => Apply(0);
    public void Stadium_1() => Apply(1);
    public void Stadium_2() => Apply(2);
    public void Stadium_3() => Apply(3);
    public void Stadium_4() => Apply(4);
    public void Stadium_5() => Apply(5);
    public void Stadium_6() => Apply(6);
    public void Stadium_7() => Apply(7);
    public void Stadium_8() => Apply(8);

    private void Apply(int combination)
    {
        var (artwork, scheme) = Combinations[combination];
        Pitch!.Sprite = PitchBackground[artwork];
        Pitch.Tint = scheme.PitchTint;
        Background!.Tint = scheme.BackgroundTint;
    }
}
