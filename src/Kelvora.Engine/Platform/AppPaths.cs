namespace Kelvora.Engine.Platform;

/// <summary>
/// Every folder the app touches, decided once at startup. Tests and <c>--data-dir</c> put all
/// of them under one folder, so nothing reaches the user's real folders. Making an
/// <see cref="AppPaths"/> creates nothing; <see cref="EnsureCreated"/> does.
/// </summary>
/// <param name="DataDir">Persistent data: captures go here.</param>
/// <param name="ConfigDir">The settings file.</param>
/// <param name="StateDir">The log file.</param>
/// <param name="PicturesDir">The user's Pictures folder, where exported sheets are saved.</param>
public sealed record AppPaths(string DataDir, string ConfigDir, string StateDir, string PicturesDir)
{
    public const string AppFolder = "kelvora";

    public string SettingsFile => Path.Combine(ConfigDir, "settings.json");

    public string LogFile => Path.Combine(StateDir, "kelvora.log");

    /// <summary>The fan's line-ups, one file each.</summary>
    public string LineupsDir => Path.Combine(DataDir, "lineups");

    /// <summary>Whether the app runs inside the editor rather than as the shipped program.</summary>
    public bool IsEditor { get; init; }

    /// <summary>All four folders under <paramref name="root"/>: for <c>--data-dir</c> and tests.</summary>
    public static AppPaths UnderOneFolder(string root)
    {
        var full = Path.GetFullPath(root);
        return new AppPaths(
            Path.Combine(full, "data"),
            Path.Combine(full, "config"),
            Path.Combine(full, "state"),
            Path.Combine(full, "Pictures"));
    }

    public static AppPaths FromEnvironment()
    {
        var env = new Dictionary<string, string?>();
        foreach (System.Collections.DictionaryEntry entry in Environment.GetEnvironmentVariables())
            env[(string)entry.Key] = (string?)entry.Value;
        return FromEnvironment(env);
    }

    /// <summary>The XDG base folders (each with a "kelvora" folder) and the XDG Pictures folder.</summary>
    public static AppPaths FromEnvironment(IReadOnlyDictionary<string, string?> env)
    {
        string Home()
        {
            var home = env.GetValueOrDefault("HOME");
            if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
                throw new InvalidOperationException("HOME is not set to an absolute folder; start Kelvora with --data-dir <folder> to say where its files go.");
            return home;
        }

        // An unset, empty or relative XDG variable is ignored, as the XDG rules ask.
        string BaseDir(string variable, string underHome)
        {
            var value = env.GetValueOrDefault(variable);
            return !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : Path.Combine(Home(), underHome);
        }

        var configHome = BaseDir("XDG_CONFIG_HOME", ".config");
        return new AppPaths(
            Path.Combine(BaseDir("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder),
            Path.Combine(configHome, AppFolder),
            Path.Combine(BaseDir("XDG_STATE_HOME", Path.Combine(".local", "state")), AppFolder),
            PicturesFromUserDirs(Path.Combine(configHome, "user-dirs.dirs"), Home) ?? Path.Combine(Home(), "Pictures"));
    }

    /// <summary>Creates the app's own folders. The Pictures folder is the user's and is left alone.</summary>
    public void EnsureCreated()
    {
        Directory.CreateDirectory(DataDir);
        Directory.CreateDirectory(ConfigDir);
        Directory.CreateDirectory(StateDir);
    }

    /// <summary>
    /// XDG_PICTURES_DIR from a user-dirs.dirs file (shell lines such as
    /// <c>XDG_PICTURES_DIR="$HOME/Bilder"</c>); null when the file or the line is missing.
    /// </summary>
    private static string? PicturesFromUserDirs(string file, Func<string> home)
    {
        const string Prefix = "XDG_PICTURES_DIR=";
        string[] lines;
        try
        {
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith(Prefix, StringComparison.Ordinal)) continue;
            var word = line[Prefix.Length..];
            if (word.Length >= 2 && word[0] == '"' && word[^1] == '"') word = word[1..^1];
            if (word == "$HOME" || word.StartsWith("$HOME/", StringComparison.Ordinal))
                found = Path.TrimEndingDirectorySeparator(home()) + Unescape(word["$HOME".Length..]);
            else if (Path.IsPathFullyQualified(Unescape(word)))
                found = Unescape(word);
        }
        return found;
    }

    /// <summary>Undoes the shell's backslash escapes (<c>\"</c>, <c>\\</c>, <c>\$</c>).</summary>
    private static string Unescape(string text)
    {
        var plain = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\' && i + 1 < text.Length) i++;
            plain.Append(text[i]);
        }
        return plain.ToString();
    }
}
