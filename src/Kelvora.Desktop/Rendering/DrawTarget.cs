using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// What is being drawn into right now: how canvas pixels map to the target's own pixels, which
/// way up its rows lie, and the part of it a frame may touch. Clipping needs it, since the GPU
/// clips in the target's pixels.
/// </summary>
public readonly record struct DrawTarget(float Scale, float OffsetX, float OffsetY, int PixelHeight, bool TopRowFirst)
{
    /// <summary>The target drawing is going to; set by the renderer for each target it draws.</summary>
    public static DrawTarget Current { get; internal set; }

    /// <summary>The rectangle of the target (its pixels, top-left origin) the frame redraws; null for all of it.</summary>
    internal static (int X, int Y, int Width, int Height)? Limit { get; private set; }

    /// <summary>Draws only inside the canvas rectangle given (and the frame's limit), until <see cref="EndClip"/>.</summary>
    public static void BeginClip(float x, float y, float width, float height)
    {
        var t = Current;
        int left = (int)MathF.Floor(t.OffsetX + x * t.Scale);
        int top = (int)MathF.Floor(t.OffsetY + y * t.Scale);
        int right = (int)MathF.Ceiling(t.OffsetX + (x + width) * t.Scale);
        int bottom = (int)MathF.Ceiling(t.OffsetY + (y + height) * t.Scale);
        if (Limit is { } limit)
        {
            left = Math.Max(left, limit.X);
            top = Math.Max(top, limit.Y);
            right = Math.Min(right, limit.X + limit.Width);
            bottom = Math.Min(bottom, limit.Y + limit.Height);
        }
        Scissor(left, top, Math.Max(right - left, 0), Math.Max(bottom - top, 0));
    }

    public static void EndClip()
    {
        if (Limit is { } limit)
        {
            Scissor(limit.X, limit.Y, limit.Width, limit.Height);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Keeps the whole frame inside a rectangle of the target's pixels (top-left origin), or lifts that with null.</summary>
    internal static void LimitTo((int X, int Y, int Width, int Height)? limit)
    {
        Limit = limit;
        EndClip();
    }

    private static void Scissor(int left, int top, int width, int height)
    {
        var t = Current;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The GPU counts rows from the bottom of the framebuffer.
        Rlgl.Scissor(left, t.TopRowFirst ? top : t.PixelHeight - top - height, width, height);
    }
}
