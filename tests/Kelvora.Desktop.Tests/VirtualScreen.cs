using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kelvora.Desktop.Tests;

/// <summary>
/// An X display for tests that open windows: the session's own when DISPLAY is set, else an
/// Xvfb started for the test run and stopped with it.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private Process? _xvfb;

    /// <summary>Why there is no display, or null when there is one.</summary>
    public string? Unavailable { get; }

    public VirtualScreen()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display))
        {
            // raylib crashes the process when it cannot open the display, so find out first.
            if (!CanOpen(display)) Unavailable = $"DISPLAY is {display}, which cannot be opened";
            return;
        }
        var number = Enumerable.Range(90, 60).FirstOrDefault(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"));
        if (number == 0)
        {
            Unavailable = "no free X display number in :90..:149";
            return;
        }
        try
        {
            _xvfb = Process.Start(new ProcessStartInfo("Xvfb")
            {
                // -terminate: the server also ends when its last client goes, should the test host crash before Dispose.
                ArgumentList = { $":{number}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-terminate" },
                UseShellExecute = false,
                RedirectStandardError = true,
            })!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Unavailable = $"DISPLAY is unset and Xvfb cannot be started ({e.Message})";
            return;
        }
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{number}") && !_xvfb.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(20);
        if (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            Unavailable = $"Xvfb :{number} did not come up";
            Dispose();
            return;
        }
        // Native code (GLFW) reads the process environment, which Environment.SetEnvironmentVariable does not change.
        setenv("DISPLAY", $":{number}", 1);
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        // SIGTERM lets Xvfb remove its lock file and socket; a killed one leaves them behind.
        if (!_xvfb.HasExited) kill(_xvfb.Id, SigTerm);
        if (!_xvfb.WaitForExit(TimeSpan.FromSeconds(5))) _xvfb.Kill();
        _xvfb.Dispose();
        _xvfb = null;
    }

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
