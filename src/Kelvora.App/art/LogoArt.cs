using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>
/// Kelvora's crest: a navy shield in a gold rim, three gold stars over a football, on a
/// transparent background with a soft shadow so it stands out on the sheet and on a menu alike.
/// </summary>
public static class LogoArt
{
    public const int Size = 512;

    private static readonly Texture Cached = Painted.One(Size, Size, Draw, "crest", mipmaps: true);

    /// <summary>The crest, drawn on first use and kept.</summary>
    public static Texture Crest => Cached;

    private static readonly Paint Navy = new(0.08f, 0.13f, 0.33f), NavyLight = new(0.13f, 0.22f, 0.50f);
    private static readonly Paint Gold = new(0.91f, 0.71f, 0.24f), GoldDark = new(0.62f, 0.43f, 0.10f);
    private static readonly Paint BallWhite = new(0.97f, 0.97f, 0.96f), BallBlack = new(0.10f, 0.10f, 0.13f);

    private const float Rim = 18f;
    private static readonly Vector2 BallCentre = new(256, 306);
    private const float BallRadius = 106f;
    private static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.6f, -0.8f));

    /// <summary>Draws the crest afresh, uncached.</summary>
    public static Texture Draw()
    {
        var pixels = new byte[Size * Size * 4];
        Raster.Fill(pixels, Navy.ToRgba8() with { A = 0 });
        Parallel.For(0, Size, y => DrawRow(pixels, y));
        return new Texture(Size, Size, pixels, "crest") { Mipmaps = true };
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawRow(byte[] pixels, int y)
    {
            for (int x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float shield = Shield(p);
                // A soft shadow a little below the shield.
                float shadow = 0.4f * (1f - Raster.Smooth(-10f, 14f, Shield(p - new Vector2(0, 9))));
                if (shadow <= 0f && shield > 1f) continue;

                var colour = Paint.Grey(0f);
                float alpha = shadow;
                // The rim, lit from the upper left, with a dark line inside it.
                float rim = Raster.Cover(shield);
                float bevel = Vector2.Dot(Vector2.Normalize(p - new Vector2(256, 270)), Light);
                var rimColour = Paint.Mix(GoldDark, Gold, 0.6f + 0.4f * bevel);
                Over(ref colour, ref alpha, rimColour, rim);
                Over(ref colour, ref alpha, GoldDark * 0.7f, Raster.Cover(shield + Rim));
                // The field, with a band of lighter blue falling from the upper left.
                float field = Raster.Cover(shield + Rim + 3f);
                float band = Raster.Cover(MathF.Abs((p.X - p.Y * 0.55f) - 90f) - 46f);
                var fieldColour = Paint.Mix(Navy, NavyLight, band * 0.6f) * (1f - 0.25f * Raster.Smooth(150f, 460f, p.Y));
                Over(ref colour, ref alpha, fieldColour, field);
                // Three stars along the top.
                for (int k = -1; k <= 1 && y < 170; k++)
                {
                    var centre = new Vector2(256 + k * 72, k == 0 ? 122 : 132);
                    float star = Star(p - centre, k == 0 ? 30f : 24f);
                    Over(ref colour, ref alpha, Paint.Mix(GoldDark, Gold, 0.8f), Raster.Cover(star) * field);
                }
                DrawBall(p, ref colour, ref alpha);
                colour.Write(pixels, (y * Size + x) * 4, alpha);
            }
    }

    /// <summary>A football with its panels, shaded as a sphere lit from the upper left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawBall(Vector2 p, ref Paint colour, ref float alpha)
    {
        Vector2 d = p - BallCentre;
        float r = d.Length();
        if (r > BallRadius + 8f) return;
        // A dark outline, then the ball.
        Over(ref colour, ref alpha, BallBlack, Raster.Cover(r - BallRadius - 5f));
        float ball = Raster.Cover(r - BallRadius);
        if (ball <= 0f) return;

        float panels = Raster.Cover(Raster.Pentagon(p, BallCentre, BallRadius * 0.27f, 0f));
        for (int k = 0; k < 5; k++)
        {
            // The outer panels sit off the middle of each edge of the centre one, turned to point outward.
            float angle = MathF.PI + k * MathF.Tau / 5f;
            var centre = BallCentre + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * BallRadius * 0.92f;
            panels = MathF.Max(panels, Raster.Cover(Raster.Pentagon(p, centre, BallRadius * 0.21f, angle)));
            // A seam from each corner of the centre panel out to the rim.
            float corner = k * MathF.Tau / 5f;
            var from = BallCentre + new Vector2(MathF.Sin(corner), -MathF.Cos(corner)) * BallRadius * 0.33f;
            var to = BallCentre + new Vector2(MathF.Sin(corner), -MathF.Cos(corner)) * BallRadius;
            panels = MathF.Max(panels, Raster.Cover(Raster.Segment(p, from, to) - 2.2f));
        }
        var surface = Paint.Mix(BallWhite, BallBlack, panels);
        // Sphere shading: the surface normal against the light.
        float z = MathF.Sqrt(MathF.Max(0f, 1f - (r / BallRadius) * (r / BallRadius)));
        var normal = new Vector3(d / BallRadius, z);
        float lit = Math.Clamp(Vector3.Dot(normal, Vector3.Normalize(new Vector3(Light, 1.2f))), 0f, 1f);
        float shine = MathF.Pow(lit, 24f) * 0.35f;
        surface = surface * (0.62f + 0.38f * lit) + Paint.Grey(shine);
        Over(ref colour, ref alpha, surface, ball);
    }

    /// <summary>
    /// The shield: a straight top with rounded corners, straight sides down to the shoulder line,
    /// then two arcs meeting in a point at the bottom. Negative inside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Shield(Vector2 p)
    {
        const float left = 90, right = 422, top = 60, shoulder = 270, tip = 478, corner = 26;
        // Above the shoulder line: a box rounded at its top corners only.
        Vector2 centre = new((left + right) / 2, (top + shoulder) / 2);
        float r = p.Y < centre.Y ? corner : 0f;
        Vector2 q = Vector2.Abs(p - centre) - new Vector2((right - left) / 2 - r, (shoulder - top) / 2 - r);
        float upper = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        // Below: the lens inside two circles, each centred on the shoulder line and passing through
        // the opposite shoulder corner and the tip; it meets the sides of the box without a kink.
        float w = (right - left) / 2, h = tip - shoulder;
        float radius = (w * w + h * h) / (2 * w);
        float lens = MathF.Max(Vector2.Distance(p, new Vector2(left + radius, shoulder)),
            Vector2.Distance(p, new Vector2(right - radius, shoulder))) - radius;
        return MathF.Min(upper, lens);
    }

    /// <summary>A five-pointed star pointing up, of outer radius <paramref name="r"/>. Negative inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Star(Vector2 p, float r)
    {
        const float innerRatio = 0.45f;
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p = new Vector2(MathF.Abs(p.X), -p.Y);
        p -= 2f * MathF.Max(Vector2.Dot(k1, p), 0f) * k1;
        p -= 2f * MathF.Max(Vector2.Dot(k2, p), 0f) * k2;
        p = new Vector2(MathF.Abs(p.X), p.Y - r);
        Vector2 ba = innerRatio * new Vector2(-k1.Y, k1.X) * r - new Vector2(0, r);
        float t = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (p - ba * t).Length() * MathF.Sign(p.Y * ba.X - p.X * ba.Y);
    }

    /// <summary>Lays a colour of the given coverage over what is there (straight, not premultiplied, alpha).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Over(ref Paint colour, ref float alpha, Paint top, float cover)
    {
        if (cover <= 0f) return;
        float outAlpha = cover + alpha * (1f - cover);
        colour = Paint.Mix(top, colour, alpha * (1f - cover) / outAlpha);
        alpha = outAlpha;
    }
}
