using Kelvora.App.Common;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Export;

/// <summary>A picture written as a PNG file, whole or not at all.</summary>
public static class PictureFile
{
    /// <summary>
    /// Encodes <paramref name="picture"/> and writes it to <paramref name="path"/>, replacing a file
    /// of that name. It is written beside it first and renamed, so no reader sees half a picture;
    /// safe on a worker.
    /// </summary>
    /// <exception cref="IOException">The folder cannot be written; the message says why in plain words.</exception>
    public static void WritePng(IPngEncoder encoder, Texture picture, string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var part = path + ".part";
        try
        {
            var png = encoder.Encode(picture);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(part, png);
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(part);
            }
            catch (Exception left) when (left is IOException or UnauthorizedAccessException)
            {
                // Nothing was made, or the folder refuses even that.
            }
            throw new IOException(FileWords.NotWritten(folder, e), e);
        }
    }
}
