using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Appearance;

/// <summary>
/// Keeps a colour mixer on the colour its target shows: while the mixer is open, whatever else
/// changed the target (a stadium, a swatch, a kit design, a restored sheet), the sliders and the
/// preview take its colour, without telling the sliders' listeners. And before a slider's
/// change reaches the mixer's swatches (<see cref="TakeTheRest"/>, bound first), the other
/// sliders take the target's channels, so a nudge, or a line-up putting one back with the mixer
/// shut, changes that one channel and leaves the others where the sheet has them.
/// </summary>
public sealed class MixerFollows : Component
{
    /// <summary>The image or text the mixer colours.</summary>
    public Widget? Target;

    public Slider? Red;
    public Slider? Green;
    public Slider? Blue;

    /// <summary>The mixer's own opacity slider; none where the target keeps its own alpha.</summary>
    public Slider? Opacity;

    public Image? Tile;
    public TextLabel? Sample;

    /// <summary>The sliders other than <paramref name="channel"/> (0 red, 1 green, 2 blue, 3 opacity) take the target's channels.</summary>
    public void TakeTheRest(int channel)
    {
        var colour = TargetColour();
        if (channel != 0) Red!.SetValueWithoutNotify(colour.R);
        if (channel != 1) Green!.SetValueWithoutNotify(colour.G);
        if (channel != 2) Blue!.SetValueWithoutNotify(colour.B);
        if (channel != 3) Opacity?.SetValueWithoutNotify(colour.A);
    }

    private RgbaF TargetColour() => Target switch
    {
        Image image => image.Tint,
        TextLabel text => text.Color,
        _ => throw new InvalidOperationException($"the mixer's target '{Target?.Owner.Name}' is neither an image nor a text"),
    };

    protected override void OnFrame()
    {
        var colour = TargetColour();
        if (Red!.Value == colour.R && Green!.Value == colour.G && Blue!.Value == colour.B && (Opacity is null || Opacity.Value == colour.A)) return;
        Red.SetValueWithoutNotify(colour.R);
        Green!.SetValueWithoutNotify(colour.G);
        Blue!.SetValueWithoutNotify(colour.B);
        Opacity?.SetValueWithoutNotify(colour.A);
        Tile!.Tint = Opacity is null ? colour.WithAlpha(1) : colour;
        Sample!.Color = colour.WithAlpha(1);
    }
}
