using Kelvora.Engine.Graphics;

namespace Kelvora.App.Common;

/// <summary>
/// Pictures from outside as textures: a web address, or a file that the image picker reported.
/// Both run off the scene thread, and the task never faults: a failure comes back as a reason,
/// so a task of the scene waits on it with <c>Wait.For</c> and reads the result.
/// </summary>
public interface ITextureLoader
{
    /// <summary>Downloads an "http" or "https" address, following redirects to "http" or "https" only.</summary>
    Task<TextureLoad> Download(string url);

    /// <summary>Reads a "file://" address formed from a path that the image picker reported.</summary>
    Task<TextureLoad> ReadPicked(string fileAddress);
}

/// <summary>A decoded picture, or why there is none.</summary>
public sealed record TextureLoad(Texture? Texture, string? Failure)
{
    public static TextureLoad Loaded(Texture texture) => new(texture, null);

    public static TextureLoad Failed(string reason) => new(null, reason);
}
