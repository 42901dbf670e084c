using Kelvora.Engine.Graphics;

namespace Kelvora.App.Scenes;

/// <summary>The look of the app's own controls, in one place.</summary>
public static class Theme
{
    public static readonly RgbaF Night = Hex(0x0B1426);
    public static readonly RgbaF Panel = Hex(0x14213D);
    public static readonly RgbaF PanelRaised = Hex(0x1E2F52);
    public static readonly RgbaF Accent = Hex(0x2BD96B);
    public static readonly RgbaF AccentDark = Hex(0x1A9E4B);
    public static readonly RgbaF Warning = Hex(0xF2B134);
    public static readonly RgbaF Danger = Hex(0xE5484D);
    public static readonly RgbaF Text = Hex(0xF4F7FB);
    public static readonly RgbaF TextMuted = Hex(0x9AA8C2);
    public static readonly RgbaF Ink = Hex(0x0B1426);
    public static readonly RgbaF Field = Hex(0xF4F7FB);

    // Messages: a light note with a dark outline, so it stands out from the navy panels, the
    // toolbar and the pitch alike; its left edge is coloured by what it reports.
    public static readonly RgbaF MessageSurface = Hex(0xFFF4D6);
    public static readonly RgbaF MessageInk = Hex(0x0B1426);
    public static readonly RgbaF MessageOutline = Hex(0x0B1426);
    public static readonly RgbaF MessageDone = Hex(0x1A9E4B);
    public static readonly RgbaF MessageFailed = Hex(0xC8323A);
    public static readonly RgbaF MessageInfo = Hex(0x2F6FE0);

    public const float Radius = 22;
    public const float ButtonHeight = 120;
    public const float BodySize = 40;
    public const float SmallSize = 32;
    public const float TitleSize = 64;

    public static RgbaF Hex(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}
