using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvora.Engine.Graphics;
using static Kelvora.App.Art.PitchGeometry;

namespace Kelvora.App.Art;

/// <summary>The six looks of the pitch's lines, in the order the next and previous buttons step through them.</summary>
public enum LineStyle
{
    /// <summary>Crisp white lines, as on match day.</summary>
    Classic,
    /// <summary>Broad white lines that read from far off.</summary>
    Bold,
    /// <summary>Dashed, rough chalk lines, as on a training ground.</summary>
    Chalk,
    /// <summary>Thin white lines with a blue-white glow.</summary>
    Neon,
    /// <summary>Hairlines, half transparent, that leave the grass to speak.</summary>
    Minimal,
    /// <summary>Cream lines and goals with their nets, like an old photograph.</summary>
    Retro,
}

/// <summary>
/// Draws a line style into a texture the size of the pitch: a plane of coverage for each ink
/// (the Neon style's glow under its white lines; one ink for the rest), drawn in the ink's colour.
/// </summary>
internal static class LinePainter
{
    private static readonly Paint White = new(1f, 1f, 1f);
    private static readonly Paint Cream = new(0.96f, 0.91f, 0.76f);
    private static readonly Paint NeonGlow = new(0.55f, 0.85f, 1f);

    private static readonly TextureFormat[] Formats =
    [
        .. Enum.GetValues<LineStyle>().Select(style => style switch
        {
            LineStyle.Neon => TextureFormat.Coverage(NeonGlow.ToRgba8(), White.ToRgba8()),
            LineStyle.Retro => TextureFormat.Coverage(Cream.ToRgba8()),
            _ => TextureFormat.Coverage(White.ToRgba8()),
        }),
    ];

    /// <summary>The inks the style is drawn in, bottom first.</summary>
    public static TextureFormat FormatOf(LineStyle style) =>
        Enum.IsDefined(style) ? Formats[(int)style] : throw new ArgumentOutOfRangeException(nameof(style), style, "no such line style");

    /// <summary>How a mark is drawn: half the line's width, dash period (0 for solid), glow reach (0 for none), chalky or clean.</summary>
    private readonly record struct Pen(float HalfWidth, float DashPeriod = 0f, float Glow = 0f, bool Chalk = false)
    {
        public float Reach => HalfWidth + Glow * 3f + 2f;
    }

    public static Texture Draw(LineStyle style)
    {
        var format = FormatOf(style);
        var layer = new Layer(Width, Height, format.Inks.Count);
        switch (style)
        {
            case LineStyle.Classic:
                layer.Paint(0, 0.95f, PitchMarkings.Lines, new Pen(2.6f));
                layer.Paint(0, 0.8f, PitchMarkings.Goals, new Pen(2f));
                break;
            case LineStyle.Bold:
                layer.Paint(0, 0.95f, PitchMarkings.Lines, new Pen(5.5f));
                layer.Paint(0, 0.85f, PitchMarkings.Goals, new Pen(3.5f));
                break;
            case LineStyle.Chalk:
                layer.Paint(0, 0.9f, PitchMarkings.Lines, new Pen(3.2f, DashPeriod: 26f, Chalk: true));
                layer.Paint(0, 0.75f, PitchMarkings.Goals, new Pen(2.4f, Chalk: true));
                break;
            case LineStyle.Neon:
                // The glow's plane, then the white lines' plane over it.
                layer.Paint(0, 0.7f, PitchMarkings.Lines, new Pen(2f, Glow: 7f));
                layer.Paint(0, 0.6f, PitchMarkings.Goals, new Pen(1.6f, Glow: 5f));
                layer.Paint(1, 1f, PitchMarkings.Lines, new Pen(2f));
                layer.Paint(1, 0.9f, PitchMarkings.Goals, new Pen(1.6f));
                break;
            case LineStyle.Minimal:
                layer.Paint(0, 0.55f, PitchMarkings.Lines, new Pen(1.3f));
                layer.Paint(0, 0.45f, PitchMarkings.Goals, new Pen(1.1f));
                break;
            case LineStyle.Retro:
                layer.PaintNets(0, 0.5f);
                layer.Paint(0, 0.95f, PitchMarkings.Lines, new Pen(3.2f));
                layer.Paint(0, 1f, PitchMarkings.Goals, new Pen(3f));
                break;
        }
        return new Texture(Width, Height, format, layer.Planes, $"lines {style}");
    }

    /// <summary>
    /// Planes of coverage painted in passes. Each pass first gathers the coverage of all its
    /// marks (the strongest where they cross, so joints never double up) and then lays it over
    /// what the earlier passes left in its ink's plane.
    /// </summary>
    private sealed class Layer
    {
        private readonly int _width, _height;
        private readonly byte[] _coverage;
        // The boxes the current pass has stroked; compositing visits only these.
        private readonly List<(int X0, int Y0, int X1, int Y1)> _touched = [];

        public Layer(int width, int height, int inks)
        {
            _width = width;
            _height = height;
            Planes = new byte[width * height * inks];
            _coverage = new byte[width * height];
        }

        /// <summary>The planes, one after the other, the first ink's first.</summary>
        public byte[] Planes { get; }

        public void Paint(int ink, float opacity, Mark[] marks, Pen pen)
        {
            foreach (var mark in marks) Stroke(mark, pen);
            Composite(ink, opacity);
        }

        /// <summary>The goal nets: a fine mesh filling each goal.</summary>
        public void PaintNets(int ink, float opacity)
        {
            const float mesh = 0.3f * PixelsPerMetre;
            foreach (var (min, max) in PitchMarkings.Nets)
            {
                int x0 = (int)min.X, y0 = (int)min.Y, x1 = (int)MathF.Ceiling(max.X), y1 = (int)MathF.Ceiling(max.Y);
                _touched.Add((x0, y0, x1, y1));
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f);
                        float inside = Raster.Cover(MathF.Max(MathF.Max(min.X - p.X, p.X - max.X), MathF.Max(min.Y - p.Y, p.Y - max.Y)));
                        float gx = MathF.Abs(Raster.Frac((p.X - min.X) / mesh + 0.5f) - 0.5f) * mesh;
                        float gy = MathF.Abs(Raster.Frac((p.Y - min.Y) / mesh + 0.5f) - 0.5f) * mesh;
                        Mark(x, y, inside * Raster.Cover(MathF.Min(gx, gy) - 0.5f));
                    }
            }
            Composite(ink, opacity);
        }

        private void Stroke(Mark mark, Pen pen)
        {
            var (min, max) = mark.Bounds;
            float reach = pen.Reach;
            int x0 = Math.Max(0, (int)(min.X - reach)), x1 = Math.Min(_width - 1, (int)(max.X + reach));
            int y0 = Math.Max(0, (int)(min.Y - reach)), y1 = Math.Min(_height - 1, (int)(max.Y + reach));
            _touched.Add((x0, y0, x1, y1));
            // Rows of one mark never share a pixel, so they can be drawn side by side.
            Parallel.For(y0, y1 + 1, y => StrokeRow(mark, pen, y, x0, x1));
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void StrokeRow(Mark mark, Pen pen, int y, int x0, int x1)
        {
            float reach = pen.Reach;
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float edge = mark.Edge(p, pen.HalfWidth, reach, out float along);
                if (edge > reach) continue;
                float c;
                if (pen.Glow > 0f)
                {
                    float g = MathF.Max(edge, 0f) / pen.Glow;
                    c = MathF.Exp(-g * g);
                }
                else if (pen.Chalk)
                {
                    // Chalk: ragged edges and a patchy body.
                    edge += (Raster.ValueNoise(p.X, p.Y, 2.5f, 7) - 0.5f) * 1.8f;
                    c = Raster.Cover(edge) * (0.55f + 0.45f * Raster.ValueNoise(p.X, p.Y, 1.6f, 11));
                }
                else c = Raster.Cover(edge);
                if (pen.DashPeriod > 0f && mark is not SpotMark)
                    c *= 1f - Raster.FilteredSquare(along / pen.DashPeriod, 1f / pen.DashPeriod);
                if (c > 0f) Mark(x, y, c);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Mark(int x, int y, float c)
        {
            int i = y * _width + x;
            byte b = Raster.ToByte(c);
            if (b > _coverage[i]) _coverage[i] = b;
        }

        /// <summary>Lays the gathered coverage over the ink's plane, then clears it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Composite(int ink, float opacity)
        {
            int plane = ink * _width * _height;
            foreach (var (x0, y0, x1, y1) in _touched)
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        int i = y * _width + x;
                        if (_coverage[i] == 0) continue;
                        float a = _coverage[i] / 255f * opacity;
                        _coverage[i] = 0;
                        float below = Planes[plane + i] / 255f;
                        Planes[plane + i] = Raster.ToByte(a + below * (1f - a));
                    }
            _touched.Clear();
        }
    }
}
