using System.Diagnostics;

namespace Kelvora.Desktop.Tests;

/// <summary>
/// An X display for window tests: the one in DISPLAY, or an Xvfb of our own when none is set.
/// Shared by every window test of the run; Xvfb ends with the test process.
/// </summary>
public static class VirtualScreen
{
    private static readonly Lazy<string?> Display = new(Start);

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? Unavailable =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || Which("Xvfb") is not null
            ? Which("xdotool") is null ? "xdotool is not installed (tools/install-test-deps.sh installs it)" : null
            : "no DISPLAY and no Xvfb (tools/install-test-deps.sh installs it)";

    public static string Name => Display.Value ?? throw new InvalidOperationException(Unavailable ?? "the virtual screen did not start");

    private static string? Start()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing) return existing;
        for (int number = 70 + Random.Shared.Next(100); number < 300; number++)
        {
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}")) continue;
            var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x1024x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { xvfb.Kill(); } catch (InvalidOperationException) { }
            };
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !xvfb.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}")) return $":{number}";
                Thread.Sleep(50);
            }
            if (!xvfb.HasExited) xvfb.Kill();
        }
        return null;
    }

    internal static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}

/// <summary>A test of the real window; skipped, with the reason, where no X display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualScreen.Unavailable is { } reason) Skip = reason;
    }
}
