using System.Reflection;

namespace Kelvora.Desktop;

/// <summary>What the build stamped into the program: its version, the commit it was built from, its home page.</summary>
public static class BuildInfo
{
    private static readonly Assembly Program = typeof(BuildInfo).Assembly;

    public static string Version => Program.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>The git commit of the sources, or null for a build made outside a git checkout.</summary>
    public static string? Commit
    {
        get
        {
            // The SDK appends "+<commit>" to the informational version when it builds inside git.
            var informational = Program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
            int plus = informational.IndexOf('+');
            return plus >= 0 && plus + 1 < informational.Length ? informational[(plus + 1)..] : null;
        }
    }

    /// <summary>The project's own page, set by the build.</summary>
    public static string HomePage =>
        Program.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "HomePage")?.Value
        ?? throw new InvalidOperationException("the build did not stamp the home page into the program");

    public static string VersionLine =>
        $"Kelvora {Version} ({(Commit is { } commit ? "commit " + commit : "built outside a git checkout, commit unknown")})";
}
