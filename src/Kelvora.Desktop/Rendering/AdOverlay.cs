/*
 * Paints the advert the ads SDK currently has on screen, in canvas units of 1080 by 1920, and
 * holds no state that changes. The renderer polls the visibility and version, and calls the draw
 * method with its camera and blending already set up. Drawing goes from back to front: backdrop,
 * exit control, card, clipped artwork, then text and button, with a progress bar for rewarded
 * video. Movement in the artwork comes from the show's whole-second count alone, so the same
 * second gives the same picture.
 */
using System.Numerics;
using Kelvora.App.Ads;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Platform.Ads;
using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The advert on screen, over the whole canvas: a house advert drawn from shapes and text, its
/// countdown, the close "×" or Skip once allowed, and "Test advert" in test mode. Its version is
/// the SDK's, which moves each second of the countdown, so the canvas redraws only then.
/// </summary>
public sealed class AdOverlay(LocalAdsSdk ads) : IOverlay
{
    /// <summary>The advert's backdrop, unlike any of the app's own screens.</summary>
    public static readonly Color Backdrop = new(36, 18, 72, 255);

    private const int Font = 0;
    /// <summary>
    /// Measured from the card's top edge, not the artwork's: the artwork starts 30 down and is 730
    /// tall, so it ends at 760.
    /// </summary>
    private const float ArtHeight = 760;

    private static readonly Color White = new(244, 247, 251, 255);
    private static readonly Color Muted = new(200, 190, 225, 255);
    private static readonly Color Ink = new(11, 20, 38, 255);
    private static readonly Color Card = new(20, 33, 61, 255);
    private static readonly Color Grass = new(46, 139, 70, 255);
    private static readonly Color GrassLight = new(52, 153, 78, 255);

    public bool Visible => ads.OnScreen is not null;

    /// <summary>
    /// The renderer compares this number to decide whether to redraw, so a change in what is drawn
    /// reaches the window only if the SDK's version moves with it.
    /// </summary>
    public long Version => ads.Version;

    /// <summary>
    /// Being non-null is what makes this overlay modal: the renderer fills the window with it,
    /// letterboxes the canvas and maps the pointer the same way.
    /// </summary>
    public Color? WindowBackdrop => Backdrop;

    public void Draw(ITextDrawer text, TextureCache textures)
    {
        if (ads.OnScreen is not { } show) return;
        var accent = Shapes.ToColor(show.Advert.Accent);
        // Captures call this method without the renderer's window backdrop, so this rectangle is
        // what hides the scene there.
        Raylib.DrawRectangle(0, 0, 1080, 1920, Backdrop);
        text.Draw(Font, show.TestMode ? "Test advert" : "Advert", new Vector2(60, 96), 44, Muted);
        DrawExit(text, show);

        var card = AdShow.CardArea;
        Shapes.Rounded(card, 36, Card);
        var art = new CanvasRect(card.X + 30, card.Y + 30, card.Width - 60, ArtHeight - 30);
        // Some artwork uses fixed offsets that do not scale with its area, so the clip keeps it
        // off the card's border. It must end before the headline, which lies below the clipped
        // area.
        DrawTarget.BeginClip(art.X, art.Y, art.Width, art.Height);
        DrawArtwork(text, show.Advert, art, accent, show.WholeSeconds);
        DrawTarget.EndClip();

        float x = card.X + 60, width = card.Width - 120;
        // The headline starts 810 below the card's top (30 + 730 + 50) and the first body line at
        // 920.
        float y = art.Bottom + 50;
        text.Draw(Font, show.Advert.Headline, new Vector2(x, y), 72, White);
        y += 110;
        // Wrapping measures with the same font and size 44 as the drawing below; if they differed,
        // lines would break at the wrong width.
        foreach (var line in TextLayout.Wrap(show.Advert.Body, width, s => text.Measure(Font, s, 44).X))
        {
            text.Draw(Font, line, new Vector2(x, y), 44, Muted);
            y += 58;
        }
        // Placed from the card's bottom, so its position does not depend on how many lines the
        // body takes. It leaves 50 free beneath it.
        var cta = new CanvasRect(x, card.Bottom - 170, width, 120);
        Shapes.Rounded(cta, 60, accent);
        Centred(text, "Try it on your sheet", cta, 48, Ink);

        if (show.Format == AdFormat.RewardedVideo) DrawVideoProgress(text, show, accent);
    }

    private static void DrawExit(ITextDrawer text, AdShow show)
    {
        var area = show.ExitArea;
        // An interstitial gets a round button holding the count or the cross; other formats fall
        // through to the Skip pill.
        if (show.Format == AdFormat.Interstitial)
        {
            var centre = area.Center;
            Raylib.DrawCircleV(centre, 54, show.CanExit ? White : new Color(255, 255, 255, 50));
            if (show.CanExit)
            {
                // Half the cross's width and height: each stroke reaches about 31 from the centre,
                // well inside the circle's 54.
                const float arm = 22;
                Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), 9, Ink);
                Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), 9, Ink);
            }
            else
            {
                Centred(text, show.SecondsUntilExit.ToString(System.Globalization.CultureInfo.InvariantCulture), area, 52, White);
            }
            return;
        }
        var pill = new CanvasRect(area.X, area.Y + 10, area.Width, area.Height - 20);
        if (show.CanExit)
        {
            Shapes.Rounded(pill, 50, White);
            Centred(text, "Skip", pill, 50, Ink);
        }
        else
        {
            Shapes.Rounded(pill, 50, new Color(255, 255, 255, 50));
            Centred(text, $"Skip in {show.SecondsUntilExit}", pill, 44, White);
        }
    }

    private static void DrawVideoProgress(ITextDrawer text, AdShow show, Color accent)
    {
        var card = AdShow.CardArea;
        var track = new CanvasRect(card.X, card.Bottom + 60, card.Width, 16);
        Shapes.Rounded(track, 8, new Color(255, 255, 255, 50));
        // The clamp stops the bar from running past its track once the count exceeds the video's
        // length. At zero the fill is left out altogether.
        float played = Math.Clamp(show.WholeSeconds / LocalAdsSdk.VideoLength, 0, 1);
        if (played > 0) Shapes.Rounded(track with { Width = track.Width * played }, 8, accent);
        int left = show.VideoSecondsLeft;
        // The minute is a literal 0, so this relies on fewer than 60 seconds being left; 7 shows
        // as 0:07.
        text.Draw(Font, $"Video  0:{left:00}", new Vector2(card.X, track.Bottom + 30), 40, Muted);
    }

    /// <summary>
    /// There is no default case: an artwork not listed here draws nothing and leaves the card's
    /// colour showing.
    /// </summary>
    private static void DrawArtwork(ITextDrawer text, HouseAdvert advert, CanvasRect r, Color accent, int second)
    {
        switch (advert.Artwork)
        {
            case AdArtwork.Kits:
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Shade(accent, 0.55f), Shade(accent, 0.25f));
                Color[] shirts = [accent, White, Ink];
                string[] numbers = ["7", "10", "9"];
                for (int i = 0; i < 3; i++)
                {
                    // The larger shirt moves along by one each second: at second 4, 4 % 3 = 1
                    // picks the middle one.
                    float size = second % 3 == i ? 300 : 250;
                    // Centres fall at 0.22, 0.50 and 0.78 of the width, evenly about the middle.
                    var centre = new Vector2(r.X + r.Width * (0.22f + 0.28f * i), r.Y + r.Height * 0.52f);
                    Shirt(text, centre, size, shirts[i], i == 1 ? Ink : White, numbers[i]);
                }
                break;
            case AdArtwork.Formations:
                Pitch(new CanvasRect(r.X + 50, r.Y + 50, r.Width - 100, r.Height - 100));
                for (int i = 0; i < FourThreeThree.Length; i++)
                {
                    var p = FourThreeThree[i];
                    // Repeats the 50 inset given to the pitch above, so the fractions land on it;
                    // change both together.
                    var centre = new Vector2(r.X + 50 + p.X * (r.Width - 100), r.Y + 50 + p.Y * (r.Height - 100));
                    // One of the eleven players is enlarged in turn: second 13 picks index 2.
                    float radius = second % FourThreeThree.Length == i ? 40 : 30;
                    Raylib.DrawCircleV(centre, radius + 5, White);
                    Raylib.DrawCircleV(centre, radius, accent);
                }
                break;
            case AdArtwork.Stadiums:
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, new Color(14, 22, 52, 255), Shade(accent, 0.5f));
                for (int tier = 0; tier < 3; tier++)
                {
                    // Tiers start at 0.42, 0.52 and 0.62 of the height and widen as their inset
                    // shrinks from 120 to 70 to 20. Each is 2 taller than its step, so no gap
                    // shows, and the grass drawn last covers the lowest one's excess.
                    float top = r.Y + r.Height * (0.42f + tier * 0.1f);
                    float inset = 120 - tier * 50;
                    Raylib.DrawRectangleRec(new Rectangle(r.X + inset, top, r.Width - 2 * inset, r.Height * 0.1f + 2), Shade(White, 0.18f + tier * 0.08f));
                }
                for (int side = 0; side < 2; side++)
                {
                    float poleX = side == 0 ? r.X + 90 : r.Right - 110;
                    Raylib.DrawRectangleRec(new Rectangle(poleX, r.Y + 150, 20, r.Height * 0.5f), Shade(White, 0.5f));
                    // Exactly one lamp is lit at a time: at second 3 the left sum is 3, odd and
                    // dim, and the right is 4, even and lit.
                    bool lit = (second + side) % 2 == 0;
                    var lamp = new Vector2(poleX + 10, r.Y + 130);
                    Raylib.DrawCircleV(lamp, lit ? 90 : 70, new Color(accent.R, accent.G, accent.B, (byte)(lit ? 90 : 50)));
                    Raylib.DrawCircleV(lamp, 40, White);
                }
                Stripes(new CanvasRect(r.X, r.Y + r.Height * 0.72f, r.Width, r.Height * 0.28f), 8);
                break;
            case AdArtwork.Share:
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Shade(accent, 0.5f), Shade(accent, 0.2f));
                var frame = new CanvasRect(r.X + 120, r.Y + 90, 460, r.Height - 180);
                Shapes.Rounded(frame, 24, White);
                Pitch(new CanvasRect(frame.X + 24, frame.Y + 24, frame.Width - 48, frame.Height - 48));
                // Rises by 0, 18, then 36 and drops back. The disc behind takes only the arrow's
                // X, so it stays still while the arrow moves.
                float lift = second % 3 * 18;
                var arrowBase = new Vector2(r.X + 780, r.Y + 520 - lift);
                Raylib.DrawCircleV(new Vector2(arrowBase.X, r.Y + 420), 150, Shade(White, 0.2f));
                Raylib.DrawRectangleRec(new Rectangle(arrowBase.X - 18, arrowBase.Y - 160, 36, 170), White);
                // The head's base sits 10 below the shaft's top, so the two overlap without a
                // seam.
                Triangle(new Vector2(arrowBase.X - 70, arrowBase.Y - 150), new Vector2(arrowBase.X + 70, arrowBase.Y - 150), new Vector2(arrowBase.X, arrowBase.Y - 240), White);
                break;
        }
    }

    /// <summary>Where a 4-3-3 stands on a pitch attacking to the right, in fractions of the pitch.</summary>
    private static readonly Vector2[] FourThreeThree =
    [
        new(0.07f, 0.5f),
        new(0.26f, 0.14f), new(0.24f, 0.38f), new(0.24f, 0.62f), new(0.26f, 0.86f),
        new(0.5f, 0.25f), new(0.46f, 0.5f), new(0.5f, 0.75f),
        new(0.76f, 0.18f), new(0.8f, 0.5f), new(0.76f, 0.82f),
    ];

    /// <summary>
    /// Markings scale with the rectangle while line widths stay at 5. The stripes go first because
    /// they fill the whole area.
    /// </summary>
    private static void Pitch(CanvasRect r)
    {
        Stripes(r, 10);
        var lines = new Color(255, 255, 255, 220);
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), 5, lines);
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width / 2 - 2.5f, r.Y, 5, r.Height), lines);
        float radius = r.Height * 0.16f;
        Raylib.DrawRing(r.Center, radius - 5, radius, 0, 360, 48, lines);
        float boxW = r.Width * 0.14f, boxH = r.Height * 0.5f;
        Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y + (r.Height - boxH) / 2, boxW, boxH), 5, lines);
        Raylib.DrawRectangleLinesEx(new Rectangle(r.Right - boxW, r.Y + (r.Height - boxH) / 2, boxW, boxH), 5, lines);
    }

    private static void Stripes(CanvasRect r, int count)
    {
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), Grass);
        float w = r.Width / count;
        // The base fill supplies the even bands, so only odd ones are drawn: with a count of 8,
        // bands 1, 3, 5 and 7.
        for (int i = 1; i < count; i += 2) Raylib.DrawRectangleRec(new Rectangle(r.X + i * w, r.Y, w, r.Height), GrassLight);
    }

    private static void Shirt(ITextDrawer text, Vector2 centre, float size, Color body, Color number, string digits)
    {
        float half = size * 0.32f, top = centre.Y - size * 0.38f;
        var sleeve = new Vector2(size * 0.34f, size * 0.2f);
        // Pinned by its top right corner to the shoulder and turned so the outer end drops; the
        // right sleeve mirrors this from its top left corner. The body is drawn afterwards, over
        // the inner ends.
        Raylib.DrawRectanglePro(new Rectangle(centre.X - half, top, sleeve.X, sleeve.Y), new Vector2(sleeve.X, 0), -35, body);
        Raylib.DrawRectanglePro(new Rectangle(centre.X + half, top, sleeve.X, sleeve.Y), Vector2.Zero, 35, body);
        Shapes.Rounded(new CanvasRect(centre.X - half, top, half * 2, size * 0.8f), size * 0.06f, body);
        // A round collar: the lower half of a ring at the neck, in the number's colour.
        Raylib.DrawRing(new Vector2(centre.X, top), size * 0.07f, size * 0.1f, 0, 180, 24, number);
        Centred(text, digits, new CanvasRect(centre.X - half, top + size * 0.12f, half * 2, size * 0.6f), size * 0.32f, number);
    }

    /// <summary>
    /// Centres across by measured width but down by font size: size 48 in a box 120 tall starts 36
    /// below its top. Text wider than the box spills equally on both sides.
    /// </summary>
    private static void Centred(ITextDrawer text, string s, CanvasRect r, float size, Color color)
    {
        var measured = text.Measure(Font, s, size);
        text.Draw(Font, s, new Vector2(r.X + (r.Width - measured.X) / 2, r.Y + (r.Height - size) / 2), size, color);
    }

    /// <summary>
    /// Captures are drawn with culling off, so both copies land there; that makes no visible
    /// difference while the colour is opaque.
    /// </summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // One of the two windings survives back-face culling.
        Raylib.DrawTriangle(a, b, c, color);
        Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>
    /// Expects a factor from 0 to 1, as a larger one can push a channel past a byte. Fractions are
    /// cut off and alpha is kept: White at 0.5 gives 122, 123, 125.
    /// </summary>
    private static Color Shade(Color c, float light) =>
        new((byte)(c.R * light), (byte)(c.G * light), (byte)(c.B * light), c.A);
}
