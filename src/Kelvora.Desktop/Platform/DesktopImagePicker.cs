using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Platform.Files;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// The image picker on the desktop: the system's chooser dialog where one is installed, else the
/// in-app chooser; a picture file dropped on the window is a pick too. The chosen file is copied
/// (off the scene thread) to the output file in the data folder, and the events are raised on
/// the scene thread through <see cref="SceneRuntime.Post"/>.
/// </summary>
public sealed class DesktopImagePicker : IImagePicker, IDisposable
{
    private readonly SceneRuntime _runtime;
    private readonly AppPaths _paths;
    private readonly SystemFileChooser? _system;
    private readonly DebugLog _log;
    private string _outputFileName = PickerController.OutputFileName;
    private bool _systemOpen;

    public DesktopImagePicker(SceneRuntime runtime, AppPaths paths, SystemFileChooser? system)
    {
        _runtime = runtime;
        _paths = paths;
        _system = system;
        _log = runtime.Log;
        Chooser.Picked += Deliver;
        Chooser.Cancelled += () => Failed?.Invoke("cancelled");
    }

    public event Action<string>? Completed;
    public event Action<string>? Failed;

    public string? PickedFile { get; private set; }

    /// <summary>The in-app chooser, which the host draws and feeds with input while it is open.</summary>
    public FileChooser Chooser { get; } = new();

    public void Show(string title, string outputFileName)
    {
        // A bare file name: the copy stays in the data folder whatever it is given.
        _outputFileName = Path.GetFileName(outputFileName);
        if (_systemOpen || Chooser.IsOpen) return;
        var start = StartFolder();
        if (_system is null)
        {
            Chooser.Open(title, start);
            return;
        }
        _systemOpen = true;
        var system = _system;
        _ = Task.Run(() =>
        {
            var outcome = system.Choose(title, start);
            _runtime.Post(() => SystemAnswered(outcome, title, start));
        });
    }

    /// <summary>Files dropped on the window: the first picture among them is the pick.</summary>
    public void Drop(IReadOnlyList<string> files)
    {
        var picture = files.FirstOrDefault(PictureFiles.IsPicture);
        if (picture is null)
        {
            _log.Info($"dropped {files.Count} file(s), none of them a picture ({string.Join(", ", PictureFiles.Extensions)})");
            return;
        }
        if (Chooser.IsOpen) Chooser.Close();
        Deliver(picture);
    }

    public void Dispose() => _system?.Dispose();

    private void SystemAnswered(ChooserOutcome outcome, string title, string start)
    {
        _systemOpen = false;
        if (outcome.Path is { } path) Deliver(path);
        else if (outcome.Cancelled) Failed?.Invoke("cancelled");
        else
        {
            _log.Warning($"the system's file chooser failed ({outcome.Error}); using Kelvora's own");
            Chooser.Open(title, start);
        }
    }

    private void Deliver(string source)
    {
        var target = Path.Combine(_paths.DataDir, _outputFileName);
        _ = Task.Run(async () =>
        {
            var failure = await Copy(source, target).ConfigureAwait(false);
            _runtime.Post(() =>
            {
                if (failure is null)
                {
                    // The copy's name is always the same: this line says which file it holds.
                    _log.Info($"the picked file {source} was copied to {target}");
                    PickedFile = source;
                    Completed?.Invoke(target);
                    return;
                }
                _log.Warning($"the picked file {source} was not taken: {failure}");
                _runtime.Services.TryGet<INotifier>()?.Show($"{Path.GetFileName(source)} cannot be used: {failure}.");
                Failed?.Invoke(failure);
            });
        });
    }

    /// <summary>
    /// Copies a regular file (links followed) of at most <see cref="ImportLimits.MaxBytes"/>, within
    /// <see cref="ImportLimits.Timeout"/>, through a temporary file and a rename, so a reader never
    /// sees half a picture. Returns why it did not, or null.
    /// </summary>
    private static async Task<string?> Copy(string source, string target)
    {
        var temporary = $"{target}.{Guid.NewGuid():N}.part";
        using var timeout = new CancellationTokenSource(ImportLimits.Timeout);
        try
        {
            await using var input = RegularFile.OpenRead(source, out long size, out var refusal);
            if (input is null) return refusal;
            if (size > ImportLimits.MaxBytes) return TooLarge;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            await using (var output = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                // The size the file reported may be a lie (it can grow while it is read): count what comes.
                var buffer = new byte[64 * 1024];
                long copied = 0;
                int read;
                while ((read = await input.ReadAsync(buffer, timeout.Token).ConfigureAwait(false)) > 0)
                {
                    copied += read;
                    if (copied > ImportLimits.MaxBytes)
                    {
                        await output.DisposeAsync().ConfigureAwait(false);
                        File.Delete(temporary);
                        return TooLarge;
                    }
                    await output.WriteAsync(buffer.AsMemory(0, read), timeout.Token).ConfigureAwait(false);
                }
            }
            File.Move(temporary, target, overwrite: true);
            return null;
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            File.Delete(temporary);
            return $"the file could not be read within {ImportLimits.Timeout.TotalSeconds:0} s";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            File.Delete(temporary);
            return $"the file could not be copied: {e.Message}";
        }
    }

    private static string TooLarge => $"the file is larger than {ImportLimits.MaxBytes / (1024 * 1024)} MB";

    private string StartFolder()
    {
        if (Directory.Exists(_paths.PicturesDir)) return _paths.PicturesDir;
        var home = Environment.GetEnvironmentVariable("HOME");
        return !string.IsNullOrEmpty(home) && Directory.Exists(home) ? home : "/";
    }
}
