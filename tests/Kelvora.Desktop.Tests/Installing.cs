using System.Diagnostics;

namespace Kelvora.Desktop.Tests;

/// <summary>Runs tools and the built program the way a fresh desktop session would: a bare environment of our own.</summary>
internal static class Installing
{
    /// <summary>The repository's root: the folder that holds the solution.</summary>
    public static string Repository { get; } = FindRepository();

    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Kelvora.dll");

    /// <summary>The dotnet host of the runtime the tests run on (shared/Microsoft.NETCore.App/VERSION/ is three folders below it).</summary>
    public static string Dotnet { get; } =
        Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", "..", "dotnet"));

    /// <summary>
    /// Runs <paramref name="file"/> with only PATH=/usr/bin:/bin, HOME and <paramref name="env"/>
    /// in its environment, as <c>env -i</c> would, and returns what it printed.
    /// </summary>
    public static (int exit, string output, string error) Run(string file, IEnumerable<string> args, string home, IReadOnlyDictionary<string, string>? env = null)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/bin:/bin";
        start.Environment["HOME"] = home;
        foreach (var (key, value) in env ?? new Dictionary<string, string>()) start.Environment[key] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within a minute");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Like <see cref="Run"/>, and fails the test with what the tool said unless it succeeded.</summary>
    public static string Succeed(string file, IEnumerable<string> args, string home, IReadOnlyDictionary<string, string>? env = null)
    {
        var (exit, output, error) = Run(file, args, home, env);
        Assert.True(exit == 0, $"{file} {string.Join(' ', args)} failed ({exit}):\n{output}\n{error}");
        return output;
    }

    /// <summary>
    /// Starts a launcher (a .desktop file) with <paramref name="files"/>, as the desktop does. What
    /// gio and the program it starts print goes to launched.log in the home folder: the program
    /// keeps gio's output open, so it cannot be read to its end here.
    /// </summary>
    public static void Launch(string launcher, IEnumerable<string> files, string home, IReadOnlyDictionary<string, string>? env = null)
    {
        var gio = Tool("gio", "libglib2.0-bin");
        var log = Path.Combine(home, "launched.log");
        var (exit, _, _) = Run("/bin/sh", ["-c", "exec \"$0\" launch \"$@\" </dev/null >\"$HOME/launched.log\" 2>&1", gio, launcher, .. files], home, env);
        Assert.True(exit == 0, $"gio launch {launcher} failed ({exit}):\n{(File.Exists(log) ? File.ReadAllText(log) : "")}");
    }

    /// <summary>The path of a tool, failing the test with the package that provides it when it is missing.</summary>
    public static string Tool(string name, string package) =>
        new[] { "/usr/bin", "/bin" }.Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists)
        ?? throw new Xunit.Sdk.XunitException($"{name} is missing: tools/install-test-deps.sh installs it ({package})");

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kelvora.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Kelvora.slnx above {AppContext.BaseDirectory}");
    }
}
