using Kelvora.App.Common;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;

namespace Kelvora.App.Scenes;

/// <summary>The app's scenes by name; the first one opens at launch.</summary>
public static class KelvoraScenes
{
    public const string Menu = "Menu";
    public const string TeamSheet = "TeamSheet";
    public const string First = Menu;

    /// <summary>What the menu's components ask the runtime for: the platform, the settings and the adverts.</summary>
    public static readonly Type[] MenuNeeds = [typeof(IPlatform), typeof(AppPaths), typeof(SettingsStore), typeof(IAdsSdk)];

    /// <summary>The sheet asks for those and for everything its pictures go through.</summary>
    public static readonly Type[] TeamSheetNeeds =
    [
        .. MenuNeeds, typeof(ITextureLoader), typeof(IScreenCapture), typeof(ICaptureFiles), typeof(IPngEncoder), typeof(IJavaBridge), typeof(INotifier),
        typeof(IPictureClipboard),
    ];

    public static void Register(SceneRuntime runtime)
    {
        runtime.Register(Menu, MenuScene.Build, MenuNeeds);
        runtime.Register(TeamSheet, TeamSheetScene.Build, TeamSheetNeeds);
    }
}
