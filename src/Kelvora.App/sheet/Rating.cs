using System.Globalization;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>
/// A rating badge of its own: its label follows the input every frame, and its image takes the
/// colour of the band the rating falls in, read as a number in the user's regional format.
/// </summary>
public sealed class Rating : Component
{
    private static readonly Rgba8 Poor = new(241, 90, 36, 255);
    private static readonly Rgba8 Fair = new(247, 147, 30, 255);
    private static readonly Rgba8 Strong = new(0, 237, 255, 255);
    private static readonly Rgba8 Top = new(0, 255, 0, 255);

    public TextLabel? Ratingt;
    public TextInput? Field;
    private float val;
    public Image? img;

    protected override void OnStart() => Ratingt!.Text = Field!.Text;

    protected override void OnFrame()
    {
        var text = Field!.Text;
        Ratingt!.Text = text;
        // A text that is no number is logged, not thrown: it comes back every frame until fixed,
        // and the log folds the repeats into one line.
        if (!float.TryParse(text, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var read))
        {
            Log.Error($"Rating on '{Owner.Name}': \"{text}\" is not a number; the badge keeps its colour");
            return;
        }
        val = read;
        if (Band(val) is { } colour) img!.Tint = colour;
    }

    /// <summary>The lowest band that holds the value; none above 10 or for NaN.</summary>
    private static Rgba8? Band(float v) => v switch
    {
        <= 6 => Poor,
        <= 8 => Fair,
        <= 9 => Strong,
        <= 10 => Top,
        _ => null,
    };
}
