namespace Kelvora.Desktop.Text;

/// <summary>GLSL 330 (raylib's desktop OpenGL 3.3) for drawing <see cref="SdfFont"/> atlases.</summary>
internal static class SdfShader
{
    // raylib's attribute and uniform names, so its batch feeds this shader as it feeds its own.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;

        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The atlas holds raylib's distance field: 128/255 on the glyph's edge, rising inwards by 64/255
    // per atlas pixel. "grow" moves the edge outwards by that many atlas pixels: drawn grown in a
    // second colour first, it rings the letters. The field ends two atlas pixels out, so the edge
    // may move only so far that its one-screen-pixel ramp ends before it, or the glyph's whole
    // box would fill: small on the screen, a ring is thinner. Coverage ramps over one screen pixel, whatever the scale, so edges stay
    // as sharp at 350 px as at 20 px. The output is premultiplied: drawn with
    // BLEND_ALPHA_PREMULTIPLY it composites correctly into a render texture, alpha included.
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float grow;
        out vec4 finalColor;

        const float edge = 128.0 / 255.0;
        const float perAtlasPixel = 64.0 / 255.0;

        void main()
        {
            vec2 texels = fragTexCoord * vec2(textureSize(texture0, 0));
            float atlasPixelsPerScreenPixel = 0.7071 * length(vec2(length(dFdx(texels)), length(dFdy(texels))));
            float reach = clamp(grow, 0.0, max(0.0, 1.9 - 0.5 * atlasPixelsPerScreenPixel));
            float distance = texture(texture0, fragTexCoord).r - edge + reach * perAtlasPixel;
            float coverage = clamp(distance / (perAtlasPixel * atlasPixelsPerScreenPixel) + 0.5, 0.0, 1.0);
            vec4 color = fragColor * colDiffuse;
            float alpha = color.a * coverage;
            finalColor = vec4(color.rgb * alpha, alpha);
        }
        """;
}
