using System.Runtime.InteropServices;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Platform;
using Kelvora.Platform.Files;

namespace Kelvora.Desktop;

/// <summary>Why the program cannot start: one line for the terminal, and the exit code.</summary>
/// <param name="ExitCode">2 for a wrong argument, 1 for the machine's setup.</param>
public sealed record StartupProblem(string Message, int ExitCode);

/// <summary>The folders the program runs on.</summary>
/// <param name="Unkept">The stand-ins in use when the app's own folders cannot be written; disposed at the end of the run.</param>
/// <param name="CannotWrite">Then, which folder refused and why: "cannot write to DIR (permission denied)".</param>
public sealed record StartupFolders(AppPaths Paths, UnkeptFolders? Unkept = null, string? CannotWrite = null)
{
    /// <summary>The one line for the terminal and the log when nothing is kept.</summary>
    public string? NotKept => CannotWrite is null ? null : $"{CannotWrite}; running without saving: the settings and line-ups changed now are not kept";
}

/// <summary>
/// What must hold before anything is written or the window opens: folders that can be made and
/// written to, and a display that can be opened. Without these checks the program would end in
/// an unhandled exception or a crash inside the window library.
/// </summary>
internal static partial class StartupChecks
{
    private const int LongestPathShown = 120;

    /// <summary>
    /// The app's folders, made and proven writable; or why they cannot be used. Folders that exist
    /// but refuse writes (a read-only home, another user's folder) do not stop the program: it runs
    /// on <see cref="UnkeptFolders"/> and says that nothing will be kept. A path that names a file,
    /// is too long or cannot be made is a mistake to mend, and ends the program.
    /// </summary>
    public static StartupFolders? Folders(CommandLine options, out StartupProblem? problem)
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
        paths = paths with { IsEditor = options.Editor };
        string? current = null;
        try
        {
            foreach (var folder in new[] { paths.DataDir, paths.ConfigDir, paths.StateDir })
            {
                current = folder;
                Directory.CreateDirectory(folder);
                ProveWritable(folder);
            }
            return new StartupFolders(paths);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = Reason(e, current!);
            if (RefusesWrites(e) && StandIns(paths) is { } unkept)
                return new StartupFolders(unkept.Paths, unkept, $"cannot write to {Shorten(current!)} ({reason})");
            var fix = options.DataDir is null
                ? "set HOME (or the XDG folders) to a folder you can write to, or start with --data-dir DIR"
                : "choose a folder you can write to with --data-dir DIR";
            problem = new StartupProblem($"cannot keep Kelvora's files in {Shorten(current!)} ({reason}); {fix}", options.DataDir is null ? 1 : 2);
            return null;
        }
    }

    private const int ReadOnlyFileSystem = 30; // EROFS

    // Permission denied, or a file system mounted read-only: the folder is there, it only takes no writes.
    private static bool RefusesWrites(Exception e) => e is UnauthorizedAccessException || e.HResult == ReadOnlyFileSystem;

    private static UnkeptFolders? StandIns(AppPaths paths)
    {
        try
        {
            return UnkeptFolders.Make(paths);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No temporary folder either: the program ends with the folder's own problem.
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
        if (e.HResult == ReadOnlyFileSystem) return "the file system is read-only";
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
