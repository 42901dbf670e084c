/*
 * Checks the drawn artwork pixel by pixel: shirts, pitch markings, mowing patterns, stadium
 * pictures and the crest. Most tests read the cached sets of ShirtArt, PitchArt and LogoArt
 * directly; only the header test loads a scene, to learn where its labels stand and what colour
 * they have. Pitch positions are given in metres and turned into pixels by PitchGeometry. The
 * helpers at the end do the shared work: Hash compares whole pictures, AlphaAt and StrongestNear
 * look for markings, and Luminance and Contrast judge whether a number can be read.
 */
using System.Numerics;
using System.Security.Cryptography;
using Kelvora.App.Art;
using Kelvora.App.Pitch;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Tests;

public class ArtTests
{
    /// <summary>
    /// Indexes into OutfieldKits, written out here as an expectation independent of ShirtArt. The
    /// other 27 of the 41 kits have white numbers.
    /// </summary>
    private static readonly int[] KitsWithBlackNumbers = [0, 1, 9, 12, 14, 17, 18, 21, 22, 23, 24, 25, 26, 40];

    [Fact]
    public void Every_set_has_its_count_and_no_two_pieces_alike()
    {
        Assert.Equal(41, ShirtArt.OutfieldKits.Count);
        Assert.Equal(48, ShirtArt.TeamKits.Count);
        Assert.Equal(9, PitchArt.MowingPatterns.Count);
        Assert.Equal(6, PitchArt.LineStyles.Count);
        Assert.Equal(3, PitchArt.StadiumPitches.Count);

        // All 91 shirts are pooled before comparing, so a team kit that repeats an outfield kit is
        // caught too.
        var shirts = ShirtArt.OutfieldKits.Concat(ShirtArt.TeamKits).Append(ShirtArt.GoalkeeperKit).Append(ShirtArt.PlainShirt).ToList();
        Assert.All(shirts, s => Assert.Equal((256, 256), (s.Width, s.Height)));
        // Only pixels are hashed, so two pieces with different names but the same picture count as
        // alike.
        Assert.Equal(shirts.Count, shirts.Select(Hash).Distinct().Count());
        var pitch = PitchArt.MowingPatterns.Concat(PitchArt.LineStyles).Concat(PitchArt.StadiumPitches).ToList();
        Assert.Equal(pitch.Count, pitch.Select(Hash).Distinct().Count());
    }

    [Fact]
    public void Drawing_again_gives_the_same_pixels_as_the_cached_artwork()
    {
        // Each piece is drawn afresh and compared with the cached one, so drawing must not depend
        // on chance or on what was drawn before.
        for (int n = 0; n < 41; n++)
            Assert.Equal(Hash(ShirtArt.OutfieldKits[n]), Hash(ShirtArt.Draw(ShirtArt.OutfieldStyles[n].Style)));
        for (int k = 0; k < 48; k++)
            Assert.Equal(Hash(ShirtArt.TeamKits[k]), Hash(ShirtArt.Draw(ShirtArt.TeamStyles[k])));
        // The cast ties list order to enum order: entry k must be the picture of the enum value k.
        // The two loops after this rely on the same rule.
        for (int k = 0; k < 9; k++)
            Assert.Equal(Hash(PitchArt.MowingPatterns[k]), Hash(PitchArt.Draw((MowingPattern)k)));
        for (int k = 0; k < 6; k++)
            Assert.Equal(Hash(PitchArt.LineStyles[k]), Hash(PitchArt.Draw((LineStyle)k)));
        for (int k = 0; k < 3; k++)
            Assert.Equal(Hash(PitchArt.StadiumPitches[k]), Hash(PitchArt.Draw((StadiumPitch)k)));
        Assert.Equal(Hash(LogoArt.Crest), Hash(LogoArt.Draw()));
    }

    [Fact]
    public void Kits_carry_the_number_colours_of_the_kit_buttons()
    {
        // Compared for every kit in both directions, so a kit wrongly given black numbers fails
        // just like one wrongly denied them.
        for (int n = 0; n < 41; n++)
            Assert.Equal(KitsWithBlackNumbers.Contains(n), ShirtArt.HasBlackNumbers(n));
    }

    [Fact]
    public void Every_number_reads_on_its_kit()
    {
        // Against black numbers the chest must be light, against white ones dark: a contrast of at
        // least 4.5 on average, and at least 3 under three quarters of the number (thin pinstripes
        // may cross it; a stripe or a half in the number's own colour may not).
        var area = ShirtArt.NumberArea;
        for (int n = 0; n < 41; n++)
        {
            // The luminance of the number itself: 0 for black, 1 for white.
            double ink = ShirtArt.HasBlackNumbers(n) ? 0.0 : 1.0;
            var contrasts = new List<double>();
            double sum = 0;
            for (int y = area.Y; y < area.Bottom; y++)
                for (int x = area.X; x < area.Right; x++)
                {
                    double l = Luminance(ShirtArt.OutfieldKits[n].GetPixel(x, y));
                    sum += l;
                    contrasts.Add(Contrast(l, ink));
                }
            // This is the contrast of the average luminance, not the average of the contrasts. To
            // reach 4.5, a chest under white numbers may average at most about 0.183, and one
            // under black numbers needs at least 0.175.
            double mean = Contrast(sum / contrasts.Count, ink);
            // Counted pixel by pixel, because a good average can hide a stripe in the number's
            // colour. Under a white number a pixel passes up to a luminance of 0.30, under a black
            // one from 0.10.
            double legible = contrasts.Count(c => c >= 3.0) / (double)contrasts.Count;
            Assert.True(mean >= 4.5 && legible >= 0.75, $"kit {n}: mean contrast {mean:F2}, legible share {legible:P0}");
        }
    }

    [Fact]
    public void Shirts_stand_on_a_transparent_background_with_an_opaque_chest()
    {
        var shirts = ShirtArt.OutfieldKits.Concat(ShirtArt.TeamKits).Append(ShirtArt.GoalkeeperKit).Append(ShirtArt.PlainShirt);
        var area = ShirtArt.NumberArea;
        foreach (var shirt in shirts)
        {
            // The four corners, and the middle of the top and bottom edges just inside the
            // picture.
            foreach (var (x, y) in new[] { (0, 0), (255, 0), (0, 255), (255, 255), (128, 2), (128, 253) })
                Assert.True(shirt.GetPixel(x, y).A == 0, $"{shirt.Name} is not clear at ({x}, {y})");
            Assert.Equal(255, shirt.GetPixel(area.X + area.Width / 2, area.Y + area.Height / 2).A);
        }
    }

    [Fact]
    public void A_tint_colours_the_plain_and_goalkeeper_shirts_true_and_keeps_their_shading()
    {
        // A tint multiplies the shirt: a near-white chest shows the tint's own colour, and a darker
        // outline and folds keep the shape readable under any tint.
        var area = ShirtArt.NumberArea;
        foreach (var shirt in new[] { ShirtArt.PlainShirt, ShirtArt.GoalkeeperKit })
        {
            var chest = shirt.GetPixel(area.X + area.Width / 2, area.Y + area.Height / 2);
            // The weakest channel decides. At 230 of 255 a tint still comes through with at least
            // 90 percent of its strength in each channel.
            Assert.True(Math.Min(chest.R, Math.Min(chest.G, chest.B)) >= 230, $"{shirt.Name}'s chest is {chest}");
            // The index runs row by row over the 256 by 256 picture. Pixels that are not fully
            // opaque are left out so that soft edges do not count as shading.
            var opaque = Enumerable.Range(0, 256 * 256).Select(i => shirt.GetPixel(i % 256, i / 256)).Where(c => c.A == 255).ToList();
            // More than one opaque pixel in twenty must have a green value below 200, or the shirt
            // would have no visible folds or outline.
            Assert.True(opaque.Count(c => c.G < 200) > opaque.Count / 20, $"{shirt.Name} is a flat blob");
        }
    }

    // Points in metres, across from the left touchline and along from the top goal line.
    public static TheoryData<LineStyle> AllLineStyles => new(Enum.GetValues<LineStyle>());

    [Theory]
    [MemberData(nameof(AllLineStyles))]
    public void Line_styles_mark_the_pitch_in_proportion(LineStyle style)
    {
        // The style's enum value is its index in the list, as the redraw test above also requires.
        var lines = PitchArt.LineStyles[(int)style];
        Assert.Equal((PitchGeometry.Width, PitchGeometry.Height), (lines.Width, lines.Height));
        var across = Vector2.UnitX;
        var along = Vector2.UnitY;
        // Each row has a point on a line and the direction the line runs there, which
        // StrongestNear follows. Positions are built from the pitch's measures: the penalty area's
        // side is 20.16 from the middle line at 34, and the top arc's far point is the spot's 11
        // plus the radius 9.15.
        var marked = new (string What, float X, float Y, Vector2 Direction)[]
        {
            ("left touchline", 0, 30, along), ("right touchline", 68, 70, along),
            ("top goal line", 10, 0, across), ("bottom goal line", 58, 105, across),
            ("halfway line", 10, 52.5f, across),
            ("top of the centre circle", 34, 52.5f - 9.15f, across),
            ("top penalty area front", 20, 16.5f, across), ("top penalty area side", 34 - 20.16f, 8, along),
            ("bottom penalty area front", 48, 105 - 16.5f, across), ("bottom penalty area side", 34 + 20.16f, 97, along),
            ("top goal area front", 34, 5.5f, across), ("top goal area side", 34 + 9.16f, 3, along),
            ("bottom goal area front", 30, 105 - 5.5f, across),
            ("top penalty arc", 34, 11 + 9.15f, across), ("bottom penalty arc", 34, 105 - 11 - 9.15f, across),
        };
        foreach (var (what, x, y, direction) in marked)
            Assert.True(StrongestNear(lines, x, y, direction) >= 100, $"{style}: no line at the {what}");

        // Spots and corner arcs have no straight run to search along, so a single pixel is read.
        // The corner point lies at 45 degrees on a circle of radius 1, where both coordinates are
        // 0.7071.
        var spots = new (string What, float X, float Y)[]
        {
            ("centre spot", 34, 52.5f), ("top penalty spot", 34, 11), ("bottom penalty spot", 34, 94),
            ("corner arc, half way round", 0.7071f, 0.7071f),
        };
        foreach (var (what, x, y) in spots)
            Assert.True(AlphaAt(lines, x, y) >= 100, $"{style}: no {what}");

        // Points chosen to lie clear of every marking. For example, (38, 48.5) is about 5.7 from
        // the centre spot, well inside the circle of 9.15, and 4 away from the halfway line.
        var open = new (string What, float X, float Y)[]
        {
            ("between the penalty spot and the area's front", 31, 14), ("inside the goal area", 30, 3),
            ("open field", 15, 30), ("inside the centre circle", 38, 48.5f), ("between the arc and the circle", 34, 30),
            ("beyond the penalty spot, sideways", 24, 11),
        };
        // A faint trace of up to 10 of 255 is allowed; a marking needs at least 100.
        foreach (var (what, x, y) in open)
            Assert.True(AlphaAt(lines, x, y) <= 10, $"{style}: marked {what}");
    }

    [Fact]
    public void The_pitch_is_to_scale_and_fits_its_artwork()
    {
        var topLeft = PitchGeometry.ToPixels(0, 0);
        var bottomRight = PitchGeometry.ToPixels(68, 105);
        // Height over width in pixels must equal 105 / 68, about 1.5441, so one metre is equally
        // long in both directions.
        Assert.Equal(105f / 68f, (bottomRight.Y - topLeft.Y) / (bottomRight.X - topLeft.X), 4);
        // The goals stand 2 m behind the goal lines, still on the artwork.
        Assert.True(PitchGeometry.ToPixels(0, -2).Y > 0 && PitchGeometry.ToPixels(68, 107).Y < PitchGeometry.Height);
        Assert.True(topLeft.X > 0 && bottomRight.X < PitchGeometry.Width);
        var onCanvas = PitchGeometry.OnCanvas;
        // The pitch's rectangle has to lie within the 1080 by 1920 canvas.
        Assert.True(onCanvas.X >= 0 && onCanvas.Y >= 0 && onCanvas.Right <= 1080 && onCanvas.Bottom <= 1920);
    }

    [Fact]
    public void Mowing_patterns_only_lighten_and_darken_the_grass_under_them()
    {
        foreach (var pattern in PitchArt.MowingPatterns)
        {
            int lighter = 0, darker = 0;
            // Four bytes per pixel, with red first and alpha last, hence the step of 4 and the
            // offset of 3.
            for (int i = 0; i < pattern.Pixels.Length; i += 4)
            {
                byte r = pattern.Pixels[i], a = pattern.Pixels[i + 3];
                // An alpha of 64 is about a quarter, so at least three quarters of the grass
                // colour shows through.
                Assert.True(a <= 64, $"{pattern.Name} hides the grass");
                // Red alone tells a lightening pixel (255) from a darkening one (0); pixels with
                // an alpha of 8 or less are too faint to count as either.
                if (a > 8 && r == 255) lighter++;
                if (a > 8 && r == 0) darker++;
            }
            int pixels = pattern.Pixels.Length / 4;
            // Each kind must cover more than a tenth of the picture, so a pattern that only
            // lightens or only darkens fails.
            Assert.True(lighter > pixels / 10 && darker > pixels / 10, $"{pattern.Name}: {lighter} lighter and {darker} darker pixels");
        }
    }

    [Fact]
    public void The_three_stadium_pitches_are_clearly_different_from_each_other()
    {
        var pitches = PitchArt.StadiumPitches;
        // Starting b after a compares each pair once: 0 with 1, 0 with 2 and 1 with 2.
        for (int a = 0; a < pitches.Count; a++)
            for (int b = a + 1; b < pitches.Count; b++)
            {
                double difference = 0;
                int count = pitches[a].Width * pitches[a].Height;
                // Differences are taken pixel by pixel and without sign, so two pitches with the
                // same average but different stripes still count as different.
                for (int i = 0; i < count; i++) difference += Math.Abs(Green(pitches[a], i) - Green(pitches[b], i));
                difference /= count;
                Assert.True(difference >= 20, $"{pitches[a].Name} and {pitches[b].Name} differ by {difference:F1}/255 on average");
            }
    }

    /// <summary>
    /// Turns a running index into column and row, counting row by row.
    /// </summary>
    private static int Green(Texture t, int i) => t.GetPixel(i % t.Width, i / t.Width).G;

    [Fact]
    public void Stadium_artwork_is_opaque_and_light_enough_for_the_schemes_to_tint()
    {
        var pieces = PitchArt.StadiumPitches.Append(PitchArt.StadiumBackground).ToList();
        Assert.Equal((1080, 1920), (PitchArt.StadiumBackground.Width, PitchArt.StadiumBackground.Height));
        foreach (var piece in pieces)
        {
            double sum = 0;
            int count = piece.Width * piece.Height;
            for (int i = 0; i < count; i++)
            {
                var c = piece.GetPixel(i % piece.Width, i / piece.Width);
                // Must hold for every pixel, as a single clear one would let whatever lies behind
                // show through.
                Assert.Equal(255, c.A);
                sum += c.G;
            }
            // Brings the average green to the range 0 to 1, to match the limits below.
            double mean = sum / count / 255;
            // The floodlit pitch is a night match: darker, but its pools of light still bright under a tint.
            Assert.True(mean >= (piece == PitchArt.StadiumBackground ? 0.6 : 0.65), $"{piece.Name}: mean green {mean:F2}");
        }
    }

    [Fact]
    public void The_header_texts_read_over_the_stands_and_their_lights_in_every_scheme()
    {
        var host = AppHost.With(KelvoraScenes.TeamSheet);
        var stands = PitchArt.StadiumBackground;
        var lights = PitchArt.StandLights[0];
        foreach (var name in new[] { "TeamName", "Coach", "Fixture", "Captain", "Country" })
        {
            var label = host.Scene.FindPath($"Sheet/Header/{name}")!.GetComponent<TextLabel>()!;
            // The label's canvas rectangle is used directly as pixel coordinates, which works
            // because the stands picture is as large as the canvas, 1080 by 1920.
            var rect = label.Transform.CanvasRect;
            foreach (var scheme in new[] { Stadium.Grey, Stadium.Green, Stadium.Blue })
            {
                RgbaF tint = scheme.BackgroundTint;
                // Starts at the largest value so that the first pixel replaces it; after that only
                // a lower contrast does.
                float worst = float.MaxValue;
                for (int y = (int)rect.Y; y < (int)rect.Bottom; y++)
                    for (int x = (int)rect.X; x < (int)rect.Right; x++)
                    {
                        var under = stands.GetPixel(x, y);
                        var over = lights.GetPixel(x, y);
                        float a = over.A / 255f;
                        // Gives one channel as seen on screen: the stands are multiplied by the
                        // scheme's tint, then the untinted lights are laid over them by their
                        // alpha. With stands 200, tint 0.5, lights 255 and alpha 0.25 this is
                        // 100/255 * 0.75 + 0.25, about 0.54.
                        float Channel(int c) => (c == 0 ? under.R * tint.R : c == 1 ? under.G * tint.G : under.B * tint.B) / 255f * (1 - a) + (c == 0 ? over.R : c == 1 ? over.G : over.B) / 255f * a;
                        worst = MathF.Min(worst, RgbaF.Contrast(label.Color, new RgbaF(Channel(0), Channel(1), Channel(2), 1)));
                    }
                // The single worst pixel decides, so one bright lamp behind a letter is enough to
                // fail a scheme.
                Assert.True(worst >= 3, $"{name} in the {scheme.Name} stadium: contrast {worst:F2} over the stands pixel nearest its colour");
            }
        }
    }

    [Fact]
    public void The_crest_is_a_badge_on_a_clear_background()
    {
        var crest = LogoArt.Crest;
        Assert.Equal((512, 512), (crest.Width, crest.Height));
        foreach (var (x, y) in new[] { (0, 0), (511, 0), (0, 511), (511, 511) })
            Assert.Equal(0, crest.GetPixel(x, y).A);
        // Both points lie on the middle column, inside the badge, and must be fully opaque.
        Assert.Equal(255, crest.GetPixel(256, 200).A);
        Assert.Equal(255, crest.GetPixel(256, 300).A);
    }

    /// <summary>
    /// Covers the pixel bytes only, not name or size; as text, hashes can be compared and counted
    /// by value.
    /// </summary>
    private static string Hash(Texture t) => Convert.ToHexString(SHA256.HashData(t.Pixels));

    /// <summary>
    /// Reads the one pixel that contains the point, with fractions cut off. There is no bounds
    /// check, so the point has to lie on the artwork.
    /// </summary>
    private static int AlphaAt(Texture t, float across, float along)
    {
        var p = PitchGeometry.ToPixels(across, along);
        return t.GetPixel((int)p.X, (int)p.Y).A;
    }

    /// <summary>The strongest alpha within a metre either way along a line, so a dashed line counts too.</summary>
    private static int StrongestNear(Texture t, float across, float along, Vector2 direction)
    {
        // Brought to length 1 so that s below counts metres.
        direction = Vector2.Normalize(direction);
        int best = 0;
        // Moves on by one pixel's length at a time, so no pixel along a straight line is skipped,
        // and a gap between dashes is bridged if a dash lies within a metre.
        for (float s = -1f; s <= 1f; s += 1f / PitchGeometry.PixelsPerMetre)
        {
            var p = PitchGeometry.ToPixels(across + direction.X * s, along + direction.Y * s);
            // Points off the artwork are passed over; if none is left, the result is 0 and the
            // line counts as missing.
            if (p.X >= 0 && p.Y >= 0 && p.X < t.Width && p.Y < t.Height)
                best = Math.Max(best, t.GetPixel((int)p.X, (int)p.Y).A);
        }
        return best;
    }

    /// <summary>
    /// Relative luminance from 0 for black to 1 for white. The channels are made linear first,
    /// because sRGB bytes are not proportional to light, and the three weights add up to 1.
    /// </summary>
    private static double Luminance(Rgba8 c)
    {
        static double Linear(byte v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    /// <summary>
    /// The order of the arguments does not matter, as the lighter one is always put on top. The
    /// 0.05 keeps the divisor above zero: black against white gives 1.05 / 0.05 = 21, and equal
    /// luminances give 1.
    /// </summary>
    private static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
}
