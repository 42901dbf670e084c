using System.ComponentModel;
using System.Diagnostics;

namespace Kelvora.Desktop.Platform;

/// <summary>What a chooser came back with: a path, a cancel, or why it could not ask.</summary>
public sealed record ChooserOutcome(string? Path, bool Cancelled, string? Error)
{
    public static ChooserOutcome Chosen(string path) => new(path, false, null);
    public static readonly ChooserOutcome Cancel = new(null, true, null);
    public static ChooserOutcome Broken(string error) => new(null, false, error);
}

/// <summary>
/// The desktop's own file chooser dialog: zenity (GNOME and most desktops) or kdialog (KDE),
/// run as a program with its arguments as they are, no shell. <see cref="Choose"/> blocks
/// until the user answers, so it runs off the scene thread.
/// </summary>
public sealed class SystemFileChooser : IDisposable
{
    public enum Kind
    {
        Zenity,
        Kdialog,
    }

    private readonly object _gate = new();
    private Process? _running;

    public SystemFileChooser(string program, Kind kind)
    {
        Program = program;
        Dialog = kind;
    }

    public string Program { get; }
    public Kind Dialog { get; }

    /// <summary>zenity, else kdialog, from the folders of <paramref name="searchPath"/> (PATH when null); null when neither is there.</summary>
    public static SystemFileChooser? Find(string? searchPath = null)
    {
        foreach (var (name, kind) in new[] { ("zenity", Kind.Zenity), ("kdialog", Kind.Kdialog) })
            if (ProgramSearch.Find(name, searchPath) is { } program) return new SystemFileChooser(program, kind);
        return null;
    }

    public IReadOnlyList<string> Arguments(string title, string startFolder, FileKind kind)
    {
        var patterns = string.Join(' ', kind.Patterns());
        return Dialog switch
        {
            Kind.Zenity => ["--file-selection", "--title", title, "--filename", Path.TrimEndingDirectorySeparator(startFolder) + "/",
                "--file-filter", $"{kind.Name} | {patterns}", "--file-filter", "All files | *"],
            _ => ["--title", title, "--getopenfilename", startFolder, $"{patterns}|{kind.Name}"],
        };
    }

    /// <summary>Shows the dialog and waits for the answer: exit 0 with a path, 1 for a cancel, anything else is broken.</summary>
    public ChooserOutcome Choose(string title, string startFolder, FileKind kind)
    {
        var start = new ProcessStartInfo(Program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in Arguments(title, startFolder, kind)) start.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            return ChooserOutcome.Broken($"{Path.GetFileName(Program)} could not be started: {e.Message}");
        }
        using (process)
        {
            lock (_gate) _running = process;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            lock (_gate) _running = null;
            var path = output.Result.Split('\n')[0].TrimEnd('\r');
            return process.ExitCode switch
            {
                0 when path.Length > 0 => ChooserOutcome.Chosen(path),
                0 or 1 => ChooserOutcome.Cancel,
                int code => ChooserOutcome.Broken($"{Path.GetFileName(Program)} ended with {code}: {error.Result.Trim()}"),
            };
        }
    }

    /// <summary>Closes a dialog still open, so it does not outlive the program.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                if (_running is { HasExited: false } p) p.Kill();
            }
            catch (InvalidOperationException)
            {
                // It ended meanwhile.
            }
        }
    }
}
