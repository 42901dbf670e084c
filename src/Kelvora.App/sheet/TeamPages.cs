using System.Numerics;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Sheet;

/// <summary>
/// The seven team pages: seven looks of the sheet laid over the pitch (a wash, a frame, a
/// caption band), one shown at a time by <see cref="Formation"/>. Nothing on a page takes the
/// pointer, so the markers under a page can still be dragged.
/// </summary>
public static class TeamPages
{
    public const int Count = 7;
    private const float BandHeight = 84;
    private const float CaptionSize = 44;
    private const float Inset = 28;

    private static readonly FontRef CondensedFont = new(1, "Condensed");
    private static readonly FontRef SerifFont = new(2, "Serif");
    private static readonly FontRef ClassicFont = new(5, "Classic");

    private static readonly RgbaF Chalk = Theme.Hex(0xF4F7FB, 0.85f);
    private static readonly RgbaF Gold = Theme.Hex(0xD4AF37);
    private static readonly RgbaF Cream = Theme.Hex(0xF3E5C0);

    /// <summary>A page's look. <paramref name="BandWidth"/> is a fraction of the pitch's width: 1 is a full band, less a tab at the left.</summary>
    private sealed record Look(
        string Name, RgbaF Wash, RgbaF Frame, float FrameWidth, RgbaF Band, float BandWidth, RgbaF Ink, string Caption,
        FontRef Font, bool Zones = false, string Tag = "", RgbaF TagColor = default);

    private static readonly Look[] Looks =
    [
        // The sheet as it opens: the pitch itself. A thin light frame round the grass would read as a
        // second touchline beside the pitch's own, so only the posters' broad coloured borders frame it.
        new("Classic", RgbaF.Clear, RgbaF.Clear, 0, RgbaF.Clear, 0, RgbaF.Clear, "", FontRef.Default),
        new("Compact", RgbaF.Clear, RgbaF.Clear, 0, Theme.Hex(0x0B1426, 0.85f), 0.36f, RgbaF.White, "LINE-UP", CondensedFont),
        new("Tactics", Theme.Hex(0x17241C, 0.6f), Chalk, 0, RgbaF.Clear, 0.36f, Chalk, "TACTICS", CondensedFont, Zones: true),
        new("Broadcast", RgbaF.Clear, RgbaF.Clear, 0, Theme.Hex(0x0B1426, 0.8f), 1, RgbaF.White, "STARTING XI", CondensedFont,
            Tag: "LIVE", TagColor: Theme.Danger),
        new("Poster", RgbaF.Black.WithAlpha(0.18f), Gold, 16, RgbaF.Black.WithAlpha(0.85f), 1, Gold, "MATCHDAY", SerifFont),
        new("Minimal", RgbaF.White.WithAlpha(0.15f), RgbaF.Clear, 0, RgbaF.Clear, 0, RgbaF.Clear, "", FontRef.Default),
        new("Retro", Theme.Hex(0x704214, 0.3f), Cream, 10, Cream, 1, Theme.Hex(0x5A3A1A), "LINE-UP", ClassicFont),
    ];

    /// <summary>The pages' names, for their buttons, in page order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Looks, l => l.Name);

    /// <summary>
    /// Builds the seven pages over <paramref name="pitch"/>, a world object whose rectangle is the
    /// pitch, as its children: they draw over the grass and under the markers that come after the
    /// pitch on the board. Page 1 is shown, the others hidden.
    /// </summary>
    public static IReadOnlyList<SceneObject> Build(SceneObject pitch)
    {
        var t = pitch.Transform;
        var rect = t.CanvasRect;
        // Each page is laid out in canvas pixels from the pitch's top-left corner, y down.
        float pixel = 1 / (pitch.Scene.Camera.PixelsPerUnit * t.LossyScale.X);
        var corner = new Vector3(-t.Pivot.X * t.Size.X, t.Pivot.Y * t.Size.Y, 0);
        var pages = new SceneObject[Count];
        for (int i = 0; i < Count; i++)
        {
            var page = pitch.Scene.CreateObject($"team{i + 1}", pitch);
            page.Transform.LocalPosition = corner;
            page.Transform.LocalScale = new Vector2(pixel, pixel);
            Dress(page, Looks[i], rect.Width, rect.Height);
            page.SetActive(i == 0);
            pages[i] = page;
        }
        return pages;
    }

    private static void Dress(SceneObject page, Look look, float w, float h)
    {
        if (look.Wash.A > 0) Flat(page, "Wash", 0, 0, w, h, look.Wash);
        if (look.Zones)
        {
            // The tactics board's zones: three channels and six bands of the pitch.
            var line = look.Frame.WithAlpha(0.25f);
            for (int c = 1; c < 3; c++) Flat(page, $"Channel{c}", w * c / 3 - 1, 0, 2, h, line);
            for (int r = 1; r < 6; r++) Flat(page, $"Band{r}", 0, h * r / 6 - 1, w, 2, line);
        }
        if (look.BandWidth > 0)
        {
            float bandWidth = w * look.BandWidth;
            if (look.Band.A > 0) Flat(page, "Band", 0, 0, bandWidth, BandHeight, look.Band);
            float x = Inset;
            if (look.Tag.Length > 0)
            {
                var tag = Flat(page, "Tag", Inset, 16, 120, BandHeight - 32, look.TagColor);
                Text(tag.Owner, "TagText", 0, 0, 120, BandHeight - 32, look.Tag, Theme.SmallSize, RgbaF.White, TextAlign.Center, CondensedFont);
                x += 140;
            }
            Text(page, "Caption", x, 0, bandWidth - x - Inset, BandHeight, look.Caption, CaptionSize, look.Ink,
                look.BandWidth < 1 || look.Tag.Length > 0 ? TextAlign.Left : TextAlign.Center, look.Font);
        }
        if (look.FrameWidth > 0)
        {
            float t = look.FrameWidth;
            Flat(page, "FrameTop", 0, 0, w, t, look.Frame);
            Flat(page, "FrameBottom", 0, h - t, w, t, look.Frame);
            Flat(page, "FrameLeft", 0, t, t, h - 2 * t, look.Frame);
            Flat(page, "FrameRight", w - t, t, t, h - 2 * t, look.Frame);
        }
    }

    private static Image Flat(SceneObject parent, string name, float x, float y, float w, float h, RgbaF color)
    {
        var image = Place(parent, name, x, y, w, h).AddComponent<Image>();
        image.Tint = color;
        image.RaycastTarget = false;
        return image;
    }

    private static void Text(SceneObject parent, string name, float x, float y, float w, float h, string text, float size,
        RgbaF color, TextAlign align, FontRef font)
    {
        var label = Place(parent, name, x, y, w, h).AddComponent<TextLabel>();
        (label.Text, label.FontSize, label.Color, label.Alignment, label.Font) = (text, size, color, align, font);
    }

    // By its top-left corner, in pixels from the parent's top-left corner, y down: world y is up.
    private static SceneObject Place(SceneObject parent, string name, float x, float y, float w, float h)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        obj.Transform.Pivot = Vector2.Zero;
        obj.Transform.LocalPosition = new Vector3(x, -y, 0);
        obj.Transform.Size = new Vector2(w, h);
        return obj;
    }
}
