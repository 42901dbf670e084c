/*
 * Runs the built program as a child process through Installing and checks its exit code and exact
 * text, once with no X display and once for its version line. xUnit builds a new instance for each
 * case, so every run gets its own home folder, deleted afterwards.
 */
using System.Text.RegularExpressions;

namespace Kelvora.Desktop.Tests;

/// <summary>The built program started from a bare environment, for what it says before any window opens.</summary>
public sealed class StartupTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "kelvora-startup-" + Guid.NewGuid().ToString("N")[..8]);

    public StartupTests() => Directory.CreateDirectory(_home);

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [Theory]
    [InlineData("wayland-0", "Kelvora needs X11 or XWayland, and this Wayland session has no XWayland (DISPLAY is not set): install XWayland (the xwayland package) and log in again, or start an X11 session")]
    [InlineData(null, "no display to open a window on (DISPLAY is not set): start Kelvora from an X11 or XWayland desktop session")]
    public void Without_an_X_display_it_says_so_in_one_line_and_exits_1(string? waylandDisplay, string message)
    {
        var env = new Dictionary<string, string>();
        // DISPLAY is never put in this table. A null row leaves WAYLAND_DISPLAY out as well, which
        // selects the general message instead of the XWayland one.
        if (waylandDisplay is not null) env["WAYLAND_DISPLAY"] = waylandDisplay;
        var (exit, output, error) = Installing.Run(Installing.Dotnet, [Installing.ProgramDll, "--data-dir", _home], _home, env);
        Assert.Equal(1, exit);
        Assert.Equal("", output);
        // Equality up to the final newline means one extra line on standard error, such as a stack
        // trace, fails the test.
        Assert.Equal($"kelvora: {message}\n", error);
    }

    [Fact]
    public void Version_names_the_commit_it_was_built_from()
    {
        var output = Installing.Succeed(Installing.Dotnet, [Installing.ProgramDll, "--version"], _home);
        // Group 2 takes only a full 40-digit lowercase hash, so an abbreviated one or a suffix
        // after it fails here, before git is asked.
        var match = Regex.Match(output, @"^Kelvora (\d+\.\d+\.\d+) \(commit ([0-9a-f]{40})\)\n$");
        Assert.True(match.Success, $"not a version line: '{output}'");
        // The commit is one of this repository's own.
        Installing.Succeed(Installing.Tool("git", "git"), ["-C", Installing.Repository, "cat-file", "-e", match.Groups[2].Value + "^{commit}"], _home);
    }
}
