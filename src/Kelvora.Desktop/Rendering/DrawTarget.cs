using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// What is being drawn into right now: how canvas pixels map to the target's own pixels, and
/// which way up its rows lie. Clipping needs it, since the GPU clips in the target's pixels.
/// </summary>
public readonly record struct DrawTarget(float Scale, float OffsetX, float OffsetY, int PixelHeight, bool TopRowFirst)
{
    /// <summary>The target drawing is going to; set by the renderer for each target it draws.</summary>
    public static DrawTarget Current { get; internal set; }

    /// <summary>Draws only inside the canvas rectangle given, until <see cref="EndClip"/>.</summary>
    public static void BeginClip(float x, float y, float width, float height)
    {
        var t = Current;
        int left = (int)MathF.Floor(t.OffsetX + x * t.Scale);
        int top = (int)MathF.Floor(t.OffsetY + y * t.Scale);
        int w = (int)MathF.Ceiling(width * t.Scale), h = (int)MathF.Ceiling(height * t.Scale);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The GPU counts rows from the bottom of the framebuffer.
        Rlgl.Scissor(left, t.TopRowFirst ? top : t.PixelHeight - top - h, Math.Max(w, 0), Math.Max(h, 0));
    }

    public static void EndClip()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }
}
