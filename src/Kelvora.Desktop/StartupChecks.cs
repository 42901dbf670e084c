using System.Runtime.InteropServices;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Platform;
using Kelvora.Platform.Files;

namespace Kelvora.Desktop;

/// <summary>Why the program cannot start: one line for the terminal, and the exit code.</summary>
/// <param name="ExitCode">2 for a wrong argument, 1 for the machine's setup.</param>
public sealed record StartupProblem(string Message, int ExitCode);

/// <summary>
/// What must hold before anything is written or the window opens: folders that can be made and
/// written to, and a display that can be opened. Without these checks the program would end in
/// an unhandled exception or a crash inside the window library.
/// </summary>
internal static partial class StartupChecks
{
    private const int LongestPathShown = 120;

    /// <summary>The app's folders, made and proven writable; or why they cannot be used.</summary>
    public static AppPaths? Folders(CommandLine options, out StartupProblem? problem)
    {
        problem = null;
        AppPaths paths;
        try
        {
            paths = options.DataDir is { } root ? AppPaths.UnderOneFolder(root) : AppPaths.FromEnvironment();
        }
        catch (InvalidOperationException e)
        {
            problem = new StartupProblem(e.Message, 1);
            return null;
        }
        string? current = null;
        try
        {
            foreach (var folder in new[] { paths.DataDir, paths.ConfigDir, paths.StateDir })
            {
                current = folder;
                Directory.CreateDirectory(folder);
                ProveWritable(folder);
            }
            return paths with { IsEditor = options.Editor };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var fix = options.DataDir is null
                ? "set HOME (or the XDG folders) to a folder you can write to, or start with --data-dir DIR"
                : "choose a folder you can write to with --data-dir DIR";
            problem = new StartupProblem($"cannot keep Kelvora's files in {Shorten(current!)} ({Reason(e, current!)}); {fix}", options.DataDir is null ? 1 : 2);
            return null;
        }
    }

    /// <summary>
    /// Whether a window can be opened: the X display is opened and closed at once, since the
    /// window library would crash on one that cannot be opened.
    /// </summary>
    public static StartupProblem? Display(Func<string, string?> environment)
    {
        var display = environment("DISPLAY");
        if (DisplayCheck.Problem(display, environment("WAYLAND_DISPLAY")) is { } missing) return new StartupProblem(missing, 1);
        try
        {
            var connection = XOpenDisplay(display!);
            if (connection == IntPtr.Zero)
                return new StartupProblem($"cannot open the X display '{Shorten(display!)}'; check that DISPLAY names a running X server you may use", 1);
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            // No X library to ask: the window library says what it finds.
            return null;
        }
    }

    private static void ProveWritable(string folder)
    {
        var probe = Path.Combine(folder, $".write-check-{Environment.ProcessId}");
        File.WriteAllBytes(probe, []);
        File.Delete(probe);
    }

    private static string Reason(Exception e, string folder)
    {
        if (e is PathTooLongException) return "the path is too long";
        if (e is UnauthorizedAccessException) return "permission denied";
        var existing = Path.GetDirectoryName(folder);
        while (existing is not null && !Path.Exists(existing)) existing = Path.GetDirectoryName(existing);
        if (existing is not null && !Directory.Exists(existing)) return $"{Shorten(existing)} is not a folder";
        return e is DirectoryNotFoundException or FileNotFoundException ? "no folder can be made there" : Shorten(e.Message);
    }

    /// <summary>Paths and messages cut to a readable length: a 5,000-character path is no help on a terminal.</summary>
    private static string Shorten(string text) =>
        text.Length <= LongestPathShown ? text : $"{text[..(LongestPathShown / 2)]}…{text[^(LongestPathShown / 3)..]}";

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
