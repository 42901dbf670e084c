namespace Kelvora.App.Common;

/// <summary>The desktop's clipboard, for pictures.</summary>
public interface IPictureClipboard
{
    /// <summary>
    /// Puts a PNG picture on the clipboard; called off the frame's thread. Throws, with a message
    /// a user can act on, when nothing on the machine takes it.
    /// </summary>
    void CopyPng(byte[] png);
}
