using System.ComponentModel;
using System.Diagnostics;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.Desktop.Platform;

/// <summary>How a hand-over to the desktop ended.</summary>
public enum ToolOutcome
{
    /// <summary>It was done.</summary>
    Done,

    /// <summary>The program that does it is not installed.</summary>
    Missing,

    /// <summary>The program ran and failed.</summary>
    Failed,

    /// <summary>The program was still running at the time limit: it has not said either way.</summary>
    NoAnswer,
}

/// <summary>What became of a hand-over; <see cref="Words"/> says why when it was not done.</summary>
public sealed record ToolResult(ToolOutcome Outcome, string Words = "");

/// <summary>
/// The desktop's opener (xdg-open): shows a file or a folder in the program the desktop picks
/// for it, and says by its exit code whether that worked. It gets the path as an argument,
/// never through a shell, and is waited for within a time limit.
/// </summary>
public sealed class DesktopOpener
{
    public const string Program = "xdg-open";

    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(5);

    private readonly DebugLog _log;
    private readonly string? _searchPath;
    private readonly TimeSpan _limit;

    /// <param name="searchPath">Folders to find the opener in; the PATH when null.</param>
    public DesktopOpener(DebugLog log, string? searchPath = null, TimeSpan? limit = null)
    {
        _log = log;
        _searchPath = searchPath;
        _limit = limit ?? DefaultLimit;
    }

    /// <summary>Opens <paramref name="path"/> (a picture or a folder) and waits for the opener's answer. Blocks: call it off the frame.</summary>
    public ToolResult Open(string path)
    {
        if (ProgramSearch.Find(Program, _searchPath) is not { } opener)
        {
            _log.Warning($"no desktop opener ({Program}) is installed: {path} is not opened");
            return new ToolResult(ToolOutcome.Missing, $"no opener ({Program}) is installed; install xdg-utils");
        }
        bool folder = Directory.Exists(path);
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(path);
            using var process = Process.Start(start)!;
            if (!process.WaitForExit(_limit))
            {
                _log.Warning($"{Program} did not finish within {_limit.TotalSeconds:0} s");
                return new ToolResult(ToolOutcome.NoAnswer, $"{Program} has not answered within {_limit.TotalSeconds:0} s");
            }
            if (process.ExitCode == 0) return new ToolResult(ToolOutcome.Done);
            var words = Failure(process.ExitCode, folder);
            _log.Warning($"{Program} could not open {path}: {words}");
            return new ToolResult(ToolOutcome.Failed, words);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            _log.Warning($"could not run {Program}: {e.Message}");
            return new ToolResult(ToolOutcome.Failed, $"{Program} could not be run");
        }
    }

    /// <summary>The opener's exit codes, as its manual gives them, in words with what to do next.</summary>
    private static string Failure(int code, bool folder) => code switch
    {
        2 => $"it was not found ({Program} exit code 2)",
        3 => $"no program to show it was found ({Program} exit code 3); install a {(folder ? "file manager" : "picture viewer")}",
        4 => $"the program chosen to show it failed ({Program} exit code 4)",
        _ => $"{Program} failed with exit code {code}",
    };
}
