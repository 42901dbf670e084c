using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// The canvas's blending: colour blends by the source's alpha as usual, alpha on its own
/// (one plus the rest), so anti-aliased edges over an opaque canvas leave it opaque.
/// </summary>
public static class CanvasBlend
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    public static void Begin()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }
}
