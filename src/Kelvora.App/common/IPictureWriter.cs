using Kelvora.Engine.Graphics;

namespace Kelvora.App.Common;

/// <summary>Pictures written as PNG files, whole or not at all.</summary>
public interface IPictureWriter
{
    /// <summary>
    /// Encodes <paramref name="picture"/> and writes it to <paramref name="path"/>, replacing a
    /// file of that name; no reader ever sees half a picture. Safe on a worker.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be written; the message says why in plain words.</exception>
    void WritePng(Texture picture, string path);
}
