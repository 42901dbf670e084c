using Kelvora.Engine.Graphics;

namespace Kelvora.App.Common;

/// <summary>
/// The canvas as drawn: the app's screen. Each call reads what the current frame drew, so call
/// them from a task resumed at the end of the frame.
/// </summary>
public interface IScreenCapture
{
    /// <summary>A new texture of the canvas's size holding the canvas as drawn, row 0 at the top.</summary>
    Texture ReadCanvas();

    /// <summary>
    /// The same picture, taken over the next frames so that no one frame is long: the canvas as
    /// the next frame draws it, handed over once read back.
    /// </summary>
    Task<Texture> ReadCanvasAsync();

    /// <summary>
    /// Reads the canvas as drawn now, then encodes it and writes it into a PNG file at full
    /// resolution on a worker, replacing a file of that name; the task ends once the file is
    /// there (or the write failed, which is logged). A bare name goes into the app's data folder.
    /// </summary>
    Task CaptureToFile(string fileName);
}
