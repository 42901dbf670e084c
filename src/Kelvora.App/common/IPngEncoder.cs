using Kelvora.Engine.Graphics;

namespace Kelvora.App.Common;

/// <summary>Turns pixels into a PNG file.</summary>
public interface IPngEncoder
{
    /// <summary>A complete PNG file of the texture at its own size, 8 bits a channel with alpha.</summary>
    byte[] Encode(Texture texture);
}
