using System.Numerics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Appearance;

/// <summary>
/// Keeps a card's text inside its part of the card at whatever font size it is given. The text's
/// object is scaled, never its font size: the largest size the sheet offers is drawn
/// <see cref="Drawn"/> card pixels high, a smaller size in proportion, so a bigger choice still
/// looks bigger; a size beyond the largest draws as the largest; and a line wider than
/// <see cref="Width"/> is narrowed to it.
/// </summary>
public sealed class CardTextFit : Component
{
    public TextLabel? Text;

    /// <summary>The largest font size the sheet gives the text.</summary>
    public float Largest;

    /// <summary>How high the largest size is drawn, in card pixels.</summary>
    public float Drawn;

    /// <summary>The widest the text may be drawn, in card pixels; 0 for no limit.</summary>
    public float Width;

    private ITextMeasurer? _measurer;

    protected override void OnStart() => _measurer = Runtime.Services.TryGet<ITextMeasurer>();

    // After the frame's work, so it sees the size set this frame, before the frame is drawn.
    protected override void OnAfterFrame()
    {
        float size = Text!.FontSize;
        float scale = size > 0 ? Drawn / MathF.Max(Largest, size) : 1;
        if (Width > 0 && _measurer is not null && Text.Text.Length > 0)
        {
            float width = _measurer.Width(Text.Font, size, Text.Text) * scale;
            if (width > Width) scale *= Width / width;
        }
        Text.Transform.LocalScale = new Vector2(scale, scale);
    }
}
