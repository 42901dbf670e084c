using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Art;

/// <summary>A rectangle of texture pixels, origin top-left, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
}

/// <summary>
/// The small toolkit every painter shares: signed distances (negative inside, in pixels),
/// coverage from distance (the anti-aliasing), smooth steps and a hash for deterministic noise.
/// </summary>
internal static class Raster
{
    /// <summary>How much of a pixel a shape covers, from the signed distance of the pixel centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// A square wave of period 1 (0 on the first half of each period, 1 on the second), box-filtered
    /// over <paramref name="width"/> periods, so bands drawn with it have soft, exact edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float FilteredSquare(float phase, float width)
    {
        if (width <= 1e-6f) return Frac(phase) < 0.5f ? 0f : 1f;
        return (SquareIntegral(phase + width / 2) - SquareIntegral(phase - width / 2)) / width;
    }

    // Integral of the square wave above: half a unit per period plus the part of the current one.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SquareIntegral(float x)
    {
        float whole = MathF.Floor(x);
        return whole * 0.5f + MathF.Max(0f, x - whole - 0.5f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Distance to a polygon's outline, negative inside (any winding).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(ReadOnlySpan<Vector2> v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>Distance to the segment a-b (zero on it, never negative).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>
    /// Distance to a regular pentagon of inradius <paramref name="inradius"/>, a vertex pointing up
    /// (y down), turned clockwise by <paramref name="angle"/> radians.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pentagon(Vector2 p, Vector2 centre, float inradius, float angle)
    {
        Vector2 q = p - centre;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        q = new Vector2(q.X * c + q.Y * s, -q.X * s + q.Y * c);
        // Fold the plane onto one edge by the pentagon's mirror lines.
        const float kx = 0.809016994f, ky = 0.587785252f, kz = 0.726542528f;
        q.X = MathF.Abs(q.X);
        q -= 2f * MathF.Min(-kx * q.X + ky * q.Y, 0f) * new Vector2(-kx, ky);
        q -= 2f * MathF.Min(kx * q.X + ky * q.Y, 0f) * new Vector2(kx, ky);
        q -= new Vector2(Math.Clamp(q.X, -inradius * kz, inradius * kz), inradius);
        return q.Length() * MathF.Sign(q.Y);
    }

    /// <summary>A deterministic hash of two integers to 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash(int x, int y, int seed = 0)
    {
        uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ (uint)seed * 0xcb1ab31fu;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Smooth value noise, 0..1, with features about <paramref name="cell"/> pixels across.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float ValueNoise(float x, float y, float cell, int seed)
    {
        x /= cell;
        y /= cell;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Sets every pixel to one colour (the colour also gives transparent pixels their RGB, so edges filter cleanly).</summary>
    public static void Fill(byte[] pixels, Rgba8 c)
    {
        uint packed = (uint)(c.R | c.G << 8 | c.B << 16 | c.A << 24);
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(packed);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

/// <summary>A colour in 0..1 floats for painting; the painters mix in these and write bytes at the end.</summary>
internal readonly record struct Paint(float R, float G, float B)
{
    public static Paint From(Rgba8 c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public static Paint Grey(float v) => new(v, v, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Paint Mix(Paint a, Paint b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

    public static Paint operator *(Paint a, float k) => new(a.R * k, a.G * k, a.B * k);

    public static Paint operator +(Paint a, Paint b) => new(a.R + b.R, a.G + b.G, a.B + b.B);

    public static Paint operator *(Paint a, Paint b) => new(a.R * b.R, a.G * b.G, a.B * b.B);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(byte[] pixels, int i, float alpha)
    {
        pixels[i] = Raster.ToByte(R);
        pixels[i + 1] = Raster.ToByte(G);
        pixels[i + 2] = Raster.ToByte(B);
        pixels[i + 3] = Raster.ToByte(alpha);
    }

    public Rgba8 ToRgba8() => new(Raster.ToByte(R), Raster.ToByte(G), Raster.ToByte(B), 255);
}
