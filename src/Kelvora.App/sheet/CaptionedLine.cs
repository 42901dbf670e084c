using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>
/// A captioned line of a card (the substitute's): its pill and caption show only while the line
/// has a text, so an empty line leaves no bare pill on the pitch.
/// </summary>
public sealed class CaptionedLine : Component
{
    public TextLabel? Text;
    public Image? Pill;
    public TextLabel? Caption;

    protected override void OnAfterFrame()
    {
        float alpha = Text!.Text.Length > 0 ? 1 : 0;
        Pill!.Tint = Pill.Tint.WithAlpha(alpha);
        Caption!.Color = Caption.Color.WithAlpha(alpha);
    }
}
