/*
 * Encodes a texture, writes it to the target path plus ".part" and renames that over the target.
 * An IO or permission failure discards the part file and surfaces as an IOException carrying the
 * cause.
 */
using Kelvora.App.Common;
using Kelvora.Engine.Graphics;

namespace Kelvora.Platform.Files;

/// <summary>PNG files written beside their place and renamed into it.</summary>
public sealed class PictureWriter(IPngEncoder encoder) : IPictureWriter
{
    public void WritePng(Texture picture, string path)
    {
        var folder = Path.GetDirectoryName(path)!;
        var part = path + ".part";
        try
        {
            // Encoding comes before any disk work, so an encoder that throws leaves no part file.
            var png = encoder.Encode(picture);
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(part, png);
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PartFile.Discard(part);
            throw new IOException(FileWords.NotWritten(folder, e), e);
        }
    }
}
