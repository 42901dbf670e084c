using Kelvora.Engine.Scenes;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// Asks the fan for a file: the system's chooser dialog where one is installed (it blocks, so it
/// runs off the scene thread), else, or when it fails, the in-app chooser. One question at a time;
/// the answer comes on the scene thread.
/// </summary>
public sealed class ChooserDialog : IDisposable
{
    private readonly SceneRuntime _runtime;
    private readonly SystemFileChooser? _system;
    private bool _systemOpen;

    public ChooserDialog(SceneRuntime runtime, SystemFileChooser? system)
    {
        _runtime = runtime;
        _system = system;
    }

    /// <summary>The in-app chooser, which the host draws and feeds with input while it is open.</summary>
    public FileChooser Chooser { get; } = new();

    public bool IsAsking => _systemOpen || Chooser.IsOpen;

    /// <summary>Asks for a file of <paramref name="kind"/>; a question while another is open is dropped.</summary>
    public void Ask(string title, string startFolder, FileKind kind, Action<string> chosen, Action cancelled)
    {
        if (IsAsking) return;
        if (_system is null)
        {
            Chooser.Open(title, startFolder, kind, chosen, cancelled);
            return;
        }
        _systemOpen = true;
        var system = _system;
        _ = Task.Run(() =>
        {
            var outcome = system.Choose(title, startFolder, kind);
            _runtime.Post(() =>
            {
                _systemOpen = false;
                if (outcome.Path is { } path) chosen(path);
                else if (outcome.Cancelled) cancelled();
                else
                {
                    _runtime.Log.Warning($"the system's file chooser failed ({outcome.Error}); using Kelvora's own");
                    Chooser.Open(title, startFolder, kind, chosen, cancelled);
                }
            });
        });
    }

    /// <summary>Where a chooser starts: the first of <paramref name="folders"/> that is there, else the home folder, else the root.</summary>
    public static string FirstFolder(params string[] folders)
    {
        if (folders.FirstOrDefault(Directory.Exists) is { } first) return first;
        var home = Environment.GetEnvironmentVariable("HOME");
        return !string.IsNullOrEmpty(home) && Directory.Exists(home) ? home : "/";
    }

    /// <summary>Closes a system dialog still open, so it does not outlive the program.</summary>
    public void Dispose() => _system?.Dispose();
}
