using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kelvora.Desktop.Tests;

/// <summary>
/// The X display for window tests: the session's own when DISPLAY is set, else an Xvfb started
/// once for the test run. It is also put into this process's environment, for the tests that
/// open a raylib window in-process.
/// </summary>
public static class VirtualScreen
{
    private static readonly Lazy<(string? display, string? problem)> State = new(Start);

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable => State.Value.problem;

    public static string Name => State.Value.display ?? throw new InvalidOperationException(Unavailable);

    private static (string?, string?) Start()
    {
        if (Which("xdotool") is null || Which("xwd") is null) return (null, "xdotool or xwd is missing (tools/install-test-deps.sh installs them)");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            // raylib crashes the process when it cannot open the display, so find out first.
            return CanOpen(display) ? (display, null) : (null, $"DISPLAY is {display}, which cannot be opened");
        }
        if (Which("Xvfb") is null) return (null, "no DISPLAY and no Xvfb (tools/install-test-deps.sh installs it)");
        var number = Enumerable.Range(90, 160).FirstOrDefault(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        if (number == 0) return (null, "no free X display number in :90..:249");
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            UseShellExecute = false,
            RedirectStandardError = true,
        })!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            // SIGTERM lets Xvfb remove its lock file and socket; a killed one leaves them behind.
            if (xvfb.HasExited) return;
            kill(xvfb.Id, SigTerm);
            if (!xvfb.WaitForExit(TimeSpan.FromSeconds(5))) xvfb.Kill();
        };
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{number}") && !xvfb.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
        if (!File.Exists($"/tmp/.X11-unix/X{number}")) return (null, $"Xvfb :{number} did not come up");
        // Native code (GLFW) reads the process environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", $":{number}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
        return ($":{number}", null);
    }

    internal static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    private static bool CanOpen(string display)
    {
        try
        {
            var connection = XOpenDisplay(display);
            if (connection == 0) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    private const int SigTerm = 15;

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libc")]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}

/// <summary>A test of the real window; skipped, with the reason, where no X display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.Unavailable is { } reason) Skip = reason;
    }
}

/// <summary>A table of real-window cases; skipped, with the reason, where no X display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualScreen.Unavailable is { } reason) Skip = reason;
    }
}
