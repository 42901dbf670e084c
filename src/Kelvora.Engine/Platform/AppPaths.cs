namespace Kelvora.Engine.Platform;

/// <summary>
/// Every folder the app touches, decided once at startup. Tests and <c>--data-dir</c> put all
/// of them under one folder, so nothing reaches the user's real folders. Making an
/// <see cref="AppPaths"/> creates nothing; the platform's <c>EnsureCreated</c> does.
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
        // .NET reads the XDG Pictures folder (user-dirs.dirs) itself.
        return FromEnvironment(env, Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify));
    }

    /// <summary>
    /// The XDG base folders (each with a "kelvora" folder), and <paramref name="picturesDir"/>
    /// unless it is empty or relative, then "Pictures" in the home folder.
    /// </summary>
    public static AppPaths FromEnvironment(IReadOnlyDictionary<string, string?> env, string picturesDir)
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
            Path.IsPathFullyQualified(picturesDir) ? picturesDir : Path.Combine(Home(), "Pictures"));
    }
}
