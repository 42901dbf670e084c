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

    private static readonly Lazy<(string? display, string? problem)> Managed = new(StartManaged);

    /// <summary>
    /// A second screen of the test run's own with a window manager (openbox) on it, for the tests
    /// of what only a window manager does (maximising); the others keep the bare screen, where a
    /// window is exactly where and as large as the program asks. Fails with the reason when a tool is missing.
    /// </summary>
    public static string WithWindowManager => Managed.Value.display ?? throw new InvalidOperationException(Managed.Value.problem);

    private static (string?, string?) Start()
    {
        if (Which("xdotool") is null || Which("xwd") is null) return (null, "xdotool or xwd is missing (tools/install-test-deps.sh installs them)");
        var (display, problem) = StartXvfb();
        if (display is null) return (null, problem);
        // Native code (GLFW) reads the process environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", display, 1);
        Environment.SetEnvironmentVariable("DISPLAY", display);
        return (display, null);
    }

    private static (string?, string?) StartManaged()
    {
        foreach (var tool in new[] { "xdotool", "xwd", "openbox", "wmctrl", "xprop" })
            if (Which(tool) is null) return (null, $"{tool} is missing (tools/install-test-deps.sh installs it)");
        var (display, problem) = StartXvfb();
        if (display is null) return (null, problem);
        // Its own empty configuration: the package's defaults bind keys and menus no test wants.
        var config = Path.Combine(Path.GetTempPath(), $"kelvora-openbox-{Environment.ProcessId}.xml");
        File.WriteAllText(config, "<?xml version=\"1.0\"?>\n<openbox_config xmlns=\"http://openbox.org/3.4/rc\"/>\n");
        var start = new ProcessStartInfo("openbox")
        {
            ArgumentList = { "--sm-disable", "--config-file", config },
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["DISPLAY"] = display;
        var manager = Process.Start(start)!;
        manager.OutputDataReceived += (_, _) => { };
        manager.ErrorDataReceived += (_, _) => { };
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();
        EndWithTheRun(manager);
        // A window mapped before the manager runs is never managed: wait until it says it is there.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!Answers(display, "wmctrl", "-m"))
        {
            if (manager.HasExited) return (null, $"openbox ended ({manager.ExitCode}) on {display}");
            if (DateTime.UtcNow > deadline) return (null, $"openbox did not start on {display} within 15 s");
            Thread.Sleep(50);
        }
        return (display, null);
    }

    /// <summary>Starts an Xvfb that picks its own display number; the display, or why there is none.</summary>
    private static (string?, string?) StartXvfb()
    {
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
        // SIGTERM lets Xvfb remove its lock file and socket; a killed one leaves them behind.
        EndWithTheRun(xvfb);
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(line.Result, out var number))
            return (null, "Xvfb did not report a display number within 15 s");
        var display = $":{number}";
        return CanOpen(display) ? (display, null) : (null, $"Xvfb reported {display}, which cannot be opened");
    }

    /// <summary>Ends <paramref name="process"/> with SIGTERM when the test run ends, killing it if it lingers.</summary>
    private static void EndWithTheRun(Process process) =>
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (process.HasExited) return;
            kill(process.Id, SigTerm);
            if (!process.WaitForExit(TimeSpan.FromSeconds(5))) process.Kill();
        };

    private static bool Answers(string display, string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0;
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
