namespace Kelvora.App.Common;

/// <summary>The captures the screen capture wrote into a folder.</summary>
public interface ICaptureFiles
{
    /// <summary>The capture ("capture*.png") written last, or null when the folder holds none or does not exist.</summary>
    string? Newest(string folder);
}
