using Raylib_cs;

namespace Kelvora.Desktop.Rendering;

/// <summary>
/// Offscreen targets without the depth buffer raylib gives its own: 2D drawing never tests
/// depth, and on a software renderer that buffer is as large in memory as the picture itself.
/// Unloaded with <see cref="Raylib.UnloadRenderTexture"/>.
/// </summary>
internal static class ColourTarget
{
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (Rlgl.FramebufferComplete(framebuffer)) return target;
        // A driver that wants more than a colour attachment gets raylib's own target.
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(width, height);
    }
}
