namespace Kelvora.Engine.Storage;

/// <summary>
/// Where the settings are kept: read whole, replaced whole, moved aside when unreadable. Each
/// call may throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>; the
/// store reports those in the debug log.
/// </summary>
public interface ISettingsFile
{
    /// <summary>Where it is, for messages.</summary>
    string Location { get; }

    /// <summary>The file's bytes; null when there is no file yet.</summary>
    byte[]? Read();

    /// <summary>Replaces the file with <paramref name="contents"/>, so that a crash leaves the whole old file or the whole new one.</summary>
    void Replace(ReadOnlySpan<byte> contents);

    /// <summary>Moves the file out of the way, never deleting it; returns where it went.</summary>
    string SetAside();
}
