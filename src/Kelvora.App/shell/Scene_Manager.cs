using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Shell;

/// <summary>Loads scenes by name, quits, and opens the store listing so the user can rate the app.</summary>
public sealed class Scene_Manager : Component
{
    /// <summary>The app's store listing.</summary>
    public const string StoreListing = "https://play.google.com/store/apps/details?id=com.Morvane.Kelvora12";

    public void play(string sceneName) => Runtime.LoadScene(sceneName);

    public void Exit() => Runtime.Services.Get<IPlatform>().Quit();

    public void Rate() => Runtime.Services.Get<IPlatform>().OpenUrl(StoreListing);
}
