using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Shell;

/// <summary>
/// Marks, in a panel of choices, the ones the sheet has now: a choice's mark (the plate round
/// its button, or a ring over it) lights up in the accent colour while its test says the sheet
/// shows that choice, whichever way it got there. Works each frame while its panel is open.
/// </summary>
public sealed class ChoiceMarks : Component
{
    private const float Ring = 6;

    /// <summary>A choice: the images that mark it, their colour while it is not chosen, and whether the sheet has it.</summary>
    public readonly record struct Choice(Image[] Mark, RgbaF Normal, Func<bool> Chosen);

    public readonly List<Choice> Choices = new();

    /// <summary>A ring over the edge of <paramref name="choice"/> (a button, a thumbnail) that lights up while <paramref name="chosen"/> holds.</summary>
    public void AddRing(SceneObject choice, Func<bool> chosen)
    {
        var size = choice.Transform.Size;
        var ring = Ui.Group(choice, "ChosenRing", 0, 0, size.X, size.Y);
        Image Bar(string name, float x, float y, float w, float h)
        {
            var bar = Ui.Panel(ring, name, x, y, w, h, RgbaF.Clear, 0);
            bar.RaycastTarget = false;
            return bar;
        }
        Image[] bars =
        [
            Bar("Top", 0, 0, size.X, Ring), Bar("Bottom", 0, size.Y - Ring, size.X, Ring),
            Bar("Left", 0, Ring, Ring, size.Y - 2 * Ring), Bar("Right", size.X - Ring, Ring, Ring, size.Y - 2 * Ring),
        ];
        Choices.Add(new Choice(bars, RgbaF.Clear, chosen));
    }

    /// <summary>Lights <paramref name="plate"/> (otherwise <paramref name="normal"/>) while <paramref name="chosen"/> holds.</summary>
    public void AddPlate(Image plate, RgbaF normal, Func<bool> chosen) => Choices.Add(new Choice([plate], normal, chosen));

    protected override void OnFrame()
    {
        foreach (var choice in Choices)
        {
            var tint = choice.Chosen() ? Theme.Accent : choice.Normal;
            foreach (var image in choice.Mark) image.Tint = tint;
        }
    }
}
