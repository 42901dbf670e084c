using System.IO.Compression;
using Kelvora.Engine.Graphics;

namespace Kelvora.App.Lineups;

/// <summary>
/// A picture placed on the sheet, kept with the line-up as a copy of its pixels (RGBA, deflated,
/// in base 64), so the line-up shows it again wherever it is opened.
/// </summary>
public sealed record LineupPicture(string Thing, int Width, int Height, string Pixels)
{
    /// <summary>The widest and tallest picture kept; the sheet's pictures are made smaller than this when placed.</summary>
    public const int MaxSide = 4096;

    /// <summary>Made on a worker: deflating a large picture takes longer than a frame.</summary>
    public static LineupPicture Of(string thing, Texture texture)
    {
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(texture.Pixels);
        return new LineupPicture(thing, texture.Width, texture.Height, Convert.ToBase64String(packed.GetBuffer(), 0, (int)packed.Length));
    }

    /// <summary>Why the picture cannot be shown (its size, its pixels), or null.</summary>
    public string? Problem()
    {
        if (Width is < 1 or > MaxSide || Height is < 1 or > MaxSide) return $"its picture of {Width} x {Height} is larger than {MaxSide} x {MaxSide}";
        if (Pixels is null || Pixels.Length > LineupFile.MaxBytes) return "its picture is damaged";
        return null;
    }

    /// <summary>The pixels as a texture; null when they are not a whole picture of the size said.</summary>
    public Texture? ToTexture()
    {
        if (Problem() is not null) return null;
        try
        {
            var pixels = new byte[Width * Height * 4];
            using var deflate = new DeflateStream(new MemoryStream(Convert.FromBase64String(Pixels)), CompressionMode.Decompress);
            deflate.ReadExactly(pixels);
            // Exactly the size said: more is as wrong as less.
            if (deflate.ReadByte() >= 0) return null;
            return new Texture(Width, Height, pixels, "placed picture");
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or EndOfStreamException)
        {
            return null;
        }
    }
}
