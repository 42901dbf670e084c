using Kelvora.Engine.Scenes;

namespace Kelvora.App.Common;

/// <summary>
/// Tells the fan on screen why a picture was not placed, beside the loader's line in the log:
/// wraps the picture loader, and shows each failure through the app's messages, on the scene's thread.
/// </summary>
public sealed class PictureRefusals(ITextureLoader loader, SceneRuntime runtime) : ITextureLoader
{
    public Task<TextureLoad> Download(string url, PictureFit? fit = null) => Told(loader.Download(url, fit));

    public Task<TextureLoad> ReadPicked(string fileAddress) => Told(loader.ReadPicked(fileAddress));

    /// <summary>The message for a load that failed with <paramref name="problem"/>; null when there is nothing to say.</summary>
    public static string? Message(PictureProblem problem, string? reason) => problem switch
    {
        PictureProblem.TooLarge => $"That picture is too large: Kelvora takes pictures of up to {ImportLimits.MaxBytes / (1024 * 1024)} MB and {ImportLimits.MaxSide} pixels a side.",
        PictureProblem.NotAPicture => "That is not a picture Kelvora can read (PNG, JPEG, WebP, GIF or BMP).",
        PictureProblem.Unreachable => $"The picture could not be fetched: {reason}.",
        PictureProblem.TimedOut => $"The picture did not arrive within {ImportLimits.Timeout.TotalSeconds:0} seconds.",
        PictureProblem.Unreadable => $"The picture could not be read: {reason}.",
        _ => null,
    };

    private Task<TextureLoad> Told(Task<TextureLoad> load)
    {
        _ = load.ContinueWith(done =>
        {
            if (Message(done.Result.Problem, done.Result.Failure) is { } message)
                runtime.Post(() => runtime.Services.TryGet<INotifier>()?.Show(message));
        }, TaskContinuationOptions.OnlyOnRanToCompletion);
        return load;
    }
}
