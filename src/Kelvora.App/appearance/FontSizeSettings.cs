using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Appearance;

/// <summary>
/// The name size, the number size and the one font of a name and a number text, chosen from
/// three dropdowns. The dropdowns only record the choice; every frame puts the chosen sizes and
/// font back on the two texts, so any other change to them lasts one frame.
/// </summary>
public sealed class FontSizeSettings : Component
{
    /// <summary>The name sizes, by choice: ten more each step.</summary>
    public static readonly IReadOnlyList<float> NameSizes = [50, 60, 70, 80, 90, 100];

    /// <summary>The number sizes, by choice: fifty more each step, except ten from 300 to 310.</summary>
    public static readonly IReadOnlyList<float> NumberSizes = [150, 200, 250, 300, 310, 350];

    public TextLabel? Name;
    public TextLabel? Number;
    public Dropdown? name;
    public Dropdown? number;
    public Dropdown? fonts;
    public int index;
    public int N_index;
    public int f_index;

    /// <summary>The fonts the choices name, by <see cref="f_index"/>.</summary>
    public List<FontRef> font = new();

    /// <summary>Records the name size chosen in <see cref="name"/>; the argument is not read.</summary>
    public void NameSize(int value) => index = name!.Value;

    /// <summary>Records the number size chosen in <see cref="number"/>; the argument is not read.</summary>
    public void NumberSize(int n_value) => N_index = number!.Value;

    /// <summary>Records the font chosen in <see cref="fonts"/>; the argument is not read.</summary>
    public void Fonts(int f_value) => f_index = fonts!.Value;

    protected override void OnFrame()
    {
        if (Chosen(index)) Name!.FontSize = NameSizes[index];
        if (Chosen(N_index)) Number!.FontSize = NumberSizes[N_index];
        if (!Chosen(f_index)) return;
        // A missing font is a fault of the scene that comes back every frame: logged, not thrown.
        if (f_index >= font.Count)
        {
            Log.Error($"FontSizeSettings on '{Owner.Name}': the font list has {font.Count} entries and no entry {f_index}; both fonts stay");
            return;
        }
        Name!.Font = font[f_index];
        Number!.Font = font[f_index];
    }

    private static bool Chosen(int choice) => choice is >= 0 and <= 5;
}
