namespace Kelvora.Desktop.Platform;

/// <summary>Finds a program of the machine by name in the folders of a search path.</summary>
public static class ProgramSearch
{
    /// <summary>The program's path in the folders of <paramref name="searchPath"/> (PATH when null), or null.</summary>
    public static string? Find(string name, string? searchPath = null)
    {
        var folders = (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        foreach (var folder in folders)
        {
            var program = Path.Combine(folder, name);
            if (File.Exists(program)) return program;
        }
        return null;
    }
}
