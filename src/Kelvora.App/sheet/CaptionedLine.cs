using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>
/// A captioned line (a card's substitute, the header's coach, captain and country): its caption,
/// and its pill where it has one, show only while the line has a text, so an empty line leaves
/// no bare caption or pill on the sheet.
/// </summary>
public sealed class CaptionedLine : Component
{
    public TextLabel? Text;
    public TextLabel? Caption;

    /// <summary>The pill behind the line; none for a line on the header.</summary>
    public Image? Pill;

    protected override void OnAfterFrame()
    {
        float alpha = Text!.Text.Length > 0 ? 1 : 0;
        Caption!.Color = Caption.Color.WithAlpha(alpha);
        if (Pill is not null) Pill.Tint = Pill.Tint.WithAlpha(alpha);
    }
}
