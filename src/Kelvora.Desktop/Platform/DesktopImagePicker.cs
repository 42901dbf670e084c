using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Platform.Files;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// The image picker on the desktop: a picture asked for through <see cref="ChooserDialog"/>; a
/// picture file dropped on the window is a pick too. The chosen file is copied
/// (off the scene thread) to the output file in the data folder, and the events are raised on
/// the scene thread through <see cref="SceneRuntime.Post"/>.
/// </summary>
public sealed class DesktopImagePicker : IImagePicker
{
    private readonly SceneRuntime _runtime;
    private readonly AppPaths _paths;
    private readonly ChooserDialog _dialog;
    private readonly DebugLog _log;
    private string _outputFileName = PickerController.OutputFileName;

    public DesktopImagePicker(SceneRuntime runtime, AppPaths paths, ChooserDialog dialog)
    {
        _runtime = runtime;
        _paths = paths;
        _dialog = dialog;
        _log = runtime.Log;
    }

    public event Action<string>? Completed;
    public event Action<string>? Failed;

    public string? PickedFile { get; private set; }

    /// <summary>The in-app chooser the picker asks through where there is no system dialog.</summary>
    public FileChooser Chooser => _dialog.Chooser;

    public void Show(string title, string outputFileName)
    {
        // A bare file name: the copy stays in the data folder whatever it is given.
        _outputFileName = Path.GetFileName(outputFileName);
        _dialog.Ask(title, ChooserDialog.FirstFolder(_paths.PicturesDir), FileKind.Pictures, Deliver, () => Failed?.Invoke("cancelled"));
    }

    /// <summary>Files dropped on the window: the first picture among them is the pick.</summary>
    public void Drop(IReadOnlyList<string> files)
    {
        var picture = files.FirstOrDefault(FileKind.Pictures.Matches);
        if (picture is null)
        {
            _log.Info($"dropped {files.Count} file(s), none of them a picture ({string.Join(", ", FileKind.Pictures.Extensions)})");
            return;
        }
        if (Chooser.IsOpen) Chooser.Close();
        Deliver(picture);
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
}
