using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kelvora.Desktop.Tests;

/// <summary>
/// The X display for window tests: an Xvfb of the test run's own, started once. It is also put
/// into this process's environment, for the tests that open a raylib window in-process.
/// A missing tool fails the window tests with the reason; they are never skipped.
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
        if (Which("Xvfb") is null) return (null, "Xvfb is missing (tools/install-test-deps.sh installs it)");
        // Always a screen of our own: the developer's DISPLAY is never used, so a test run on a
        // desktop never moves the real mouse. Xvfb picks a free number itself and writes it to
        // the descriptor -displayfd names, here its standard output.
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
            UseShellExecute = false,
            RedirectStandardOutput = true,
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
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
            return (null, "Xvfb did not report a display number within 15 s");
        var display = $":{number}";
        if (!CanOpen(display)) return (null, $"Xvfb reported {display}, which cannot be opened");
        // Native code (GLFW) reads the process environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
        return (display, null);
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

/// <summary>A test of the real window. Where no X display can be had it fails, naming the reason.</summary>
public sealed class WindowFactAttribute : FactAttribute;

/// <summary>A table of real-window cases; fails like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute;
