namespace Kelvora.App.Common;

/// <summary>
/// Lets the user choose one picture from the machine and copies it to a local file. Both events
/// are raised on the scene thread.
/// </summary>
public interface IImagePicker
{
    /// <summary>The path of the local copy of the chosen picture, without a scheme.</summary>
    event Action<string>? Completed;

    /// <summary>
    /// The file the fan chose that the last reported copy holds, or null when not known: the
    /// copy's name is always the same, so this is what a failure line names.
    /// </summary>
    string? PickedFile { get; }

    /// <summary>A cancelled or failed pick, with a message.</summary>
    event Action<string>? Failed;

    /// <summary>Opens the chooser with <paramref name="title"/>; the copy goes to <paramref name="outputFileName"/> in the app's data folder.</summary>
    void Show(string title, string outputFileName);
}
