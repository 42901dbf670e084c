using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvora.Platform.Files;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// Where the window was and how large, and whether it was maximised, kept between runs in a small
/// file of its own beside the settings. The size and place are the window's own while not
/// maximised, so un-maximising next time gives back the window the user had.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Maximised)
{
    public const string FileName = "window.json";
    private const int Smallest = 200, Largest = 16384;

    /// <summary>The kept placement, or null when there is none or it cannot be trusted (an unreadable file, a size no window has).</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var kept = JsonSerializer.Deserialize(File.ReadAllBytes(path), PlacementJson.Default.WindowPlacement);
            return kept is { Width: >= Smallest and <= Largest, Height: >= Smallest and <= Largest } ? kept : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement whole or not at all; a failure is the caller's to report.</summary>
    public void Save(string path) => SafeFile.Replace(path, stream => JsonSerializer.Serialize(stream, this, PlacementJson.Default.WindowPlacement));
}

// Written out ahead: reflection over the record would compile the serializer's generic code at every start.
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class PlacementJson : JsonSerializerContext;
