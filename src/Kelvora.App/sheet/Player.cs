using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>
/// A player's card: mirrors the editor page's four inputs into the card's labels when told to,
/// and tints the rating badge by the rating typed, "1" to "10" exactly.
/// </summary>
public sealed class Player : Component
{
    private static readonly Rgba8 Weak = new(255, 70, 0, 255);
    private static readonly Rgba8 Average = new(255, 220, 0, 255);
    private static readonly Rgba8 Good = new(93, 225, 36, 255);
    private static readonly Rgba8 Best = new(0, 225, 255, 255);

    public TextLabel? PlayerName;
    public TextLabel? PlayerNumber;
    public TextLabel? PlayerRating;
    public TextLabel? PlayerSub;
    public TextInput? Name;
    public TextInput? Number;
    public TextInput? Rating;
    public TextInput? Sub;
    public Image? RatingImage;

    /// <summary>Scene data only: nothing reads or writes it.</summary>
    public float RatingIndex;

    public void OnPlayerNameChange() => PlayerName!.Text = Name!.Text;

    public void OnNumberChange() => PlayerNumber!.Text = Number!.Text;

    public void OnRatingChange() => PlayerRating!.Text = Rating!.Text;

    public void OnSubChange() => PlayerSub!.Text = Sub!.Text;

    // Reads the input, not the card's label, so the badge follows the typing before OnRatingChange.
    // Any other text (07, 7.0, the empty text) keeps the last colour.
    protected override void OnAfterFrame()
    {
        Rgba8? tint = Rating!.Text switch
        {
            "1" or "2" or "3" => Weak,
            "4" or "5" or "6" => Average,
            "7" or "8" or "9" => Good,
            "10" => Best,
            _ => null,
        };
        if (tint is { } colour) RatingImage!.Tint = colour;
    }
}
