using System.ComponentModel;
using System.Diagnostics;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.Desktop.Platform;

/// <summary>How a hand-over to a desktop tool ended.</summary>
public enum ToolOutcome
{
    /// <summary>The tool did it.</summary>
    Done,

    /// <summary>The tool is not installed.</summary>
    Missing,

    /// <summary>The tool ran and failed.</summary>
    Failed,

    /// <summary>The tool was still running at the time limit: it has not said either way.</summary>
    NoAnswer,
}

/// <summary>What a tool made of a hand-over; <see cref="Words"/> says why when it was not done.</summary>
public sealed record ToolResult(ToolOutcome Outcome, string Words = "", int ExitCode = 0);

/// <summary>
/// The desktop's tools found on a search path and run with their arguments as a list, never
/// through a shell, each within a time limit. The opener (xdg-open) shows a file or a folder in
/// the program the desktop picks for it; its exit code says whether that worked.
/// </summary>
public sealed class DesktopTools
{
    public const string Opener = "xdg-open";

    public static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(5);

    private readonly DebugLog _log;
    private readonly string[] _searchPath;
    private readonly TimeSpan _limit;

    /// <param name="searchPath">Folders to find the tools in; the PATH when null.</param>
    public DesktopTools(DebugLog log, string? searchPath = null, TimeSpan? limit = null)
    {
        _log = log;
        _searchPath = (searchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        _limit = limit ?? DefaultLimit;
    }

    public string? Find(string tool) =>
        _searchPath.Select(folder => Path.Combine(folder, tool)).FirstOrDefault(File.Exists);

    /// <summary>Opens <paramref name="path"/> (a picture or a folder) with the desktop's opener and waits for its answer. Blocks: call it off the frame.</summary>
    public ToolResult Open(string path)
    {
        bool folder = Directory.Exists(path);
        if (Find(Opener) is not { } opener)
        {
            _log.Warning($"no desktop opener ({Opener}) is installed: {path} is not opened");
            return new ToolResult(ToolOutcome.Missing, $"no opener ({Opener}) is installed; install xdg-utils");
        }
        var result = Run(opener, [path], stdinFile: null);
        if (result is { Outcome: ToolOutcome.Failed, ExitCode: > 0 and var code })
        {
            var words = OpenerFailure(code, folder);
            _log.Warning($"{Opener} could not open {path}: {words}");
            return new ToolResult(ToolOutcome.Failed, words);
        }
        return result;
    }

    /// <summary>
    /// Runs <paramref name="tool"/> to its end, with <paramref name="stdinFile"/>'s bytes on its
    /// input when given. Clipboard tools leave a child behind that serves the clipboard; that is
    /// not waited for.
    /// </summary>
    public ToolResult Run(string tool, IReadOnlyList<string> args, string? stdinFile)
    {
        var name = Path.GetFileName(tool);
        try
        {
            var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardInput = stdinFile is not null };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            if (stdinFile is not null)
            {
                using (var input = File.OpenRead(stdinFile)) input.CopyTo(process.StandardInput.BaseStream);
                process.StandardInput.Close();
            }
            if (!process.WaitForExit(_limit))
            {
                _log.Warning($"{name} did not finish within {_limit.TotalSeconds:0} s");
                return new ToolResult(ToolOutcome.NoAnswer, $"{name} has not answered within {_limit.TotalSeconds:0} s");
            }
            if (process.ExitCode == 0) return new ToolResult(ToolOutcome.Done);
            _log.Warning($"{name} failed with exit code {process.ExitCode}");
            return new ToolResult(ToolOutcome.Failed, $"{name} failed with exit code {process.ExitCode}", process.ExitCode);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"could not run {name}: {e.Message}");
            return new ToolResult(ToolOutcome.Failed, $"{name} could not be run");
        }
    }

    /// <summary>The opener's exit codes, as its manual gives them, in words with what to do next.</summary>
    private static string OpenerFailure(int code, bool folder) => code switch
    {
        2 => $"it was not found ({Opener} exit code 2)",
        3 => $"no program to show it was found ({Opener} exit code 3); install a {(folder ? "file manager" : "picture viewer")}",
        4 => $"the program chosen to show it failed ({Opener} exit code 4)",
        _ => $"{Opener} failed with exit code {code}",
    };
}
