using Kelvora.Engine.Graphics;

namespace Kelvora.App.Common;

/// <summary>
/// Pictures from outside as textures: a web address, or a file that the image picker reported.
/// Both run off the scene thread, and the task never faults: a failure comes back as a reason,
/// so a task of the scene waits on it with <c>Wait.For</c> and reads the result. One download
/// and one file read run at a time: a new one replaces the one in flight, which ends as
/// <see cref="TextureLoad.Replaced"/>.
/// </summary>
public interface ITextureLoader
{
    /// <summary>Downloads an "http" or "https" address, following redirects to "http" or "https" only.</summary>
    /// <param name="fit">The size the picture is shown at: it is decoded no larger. Null for its own size.</param>
    Task<TextureLoad> Download(string url, PictureFit? fit = null);

    /// <summary>Reads a "file://" address formed from a path that the image picker reported.</summary>
    Task<TextureLoad> ReadPicked(string fileAddress);
}

/// <summary>A decoded picture, or why there is none: <see cref="Failure"/> for the log, <see cref="Problem"/> for the fan.</summary>
public sealed record TextureLoad(Texture? Texture, string? Failure, PictureProblem Problem)
{
    /// <summary>A newer load of the same kind took this one's place before it was done.</summary>
    public bool Replaced => Problem == PictureProblem.Replaced;

    public static TextureLoad Loaded(Texture texture) => new(texture, null, PictureProblem.None);

    public static TextureLoad Failed(string reason, PictureProblem problem) => new(null, reason, problem);

    public static TextureLoad ReplacedByNewer() => new(null, "a newer load took its place", PictureProblem.Replaced);
}

/// <summary>What kept a picture out, in the words a fan gets on screen.</summary>
public enum PictureProblem
{
    None,
    Replaced,
    TooLarge,
    NotAPicture,
    Unreachable,
    TimedOut,
    Unreadable,
}

/// <summary>The most pixels a picture is shown with, across and down.</summary>
public readonly record struct PictureFit(int Width, int Height)
{
    /// <summary>The size of a <paramref name="width"/> x <paramref name="height"/> picture shrunk, keeping its shape, to fit; never enlarged.</summary>
    public (int Width, int Height) Fit(int width, int height)
    {
        if (width <= Width && height <= Height) return (width, height);
        double scale = Math.Min((double)Width / width, (double)Height / height);
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }
}
