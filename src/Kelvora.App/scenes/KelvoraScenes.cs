using Kelvora.Engine.Scenes;

namespace Kelvora.App.Scenes;

/// <summary>The app's scenes by name; the first one opens at launch.</summary>
public static class KelvoraScenes
{
    public const string Menu = "Menu";
    public const string TeamSheet = "TeamSheet";
    public const string First = Menu;

    public static void Register(SceneRuntime runtime)
    {
        runtime.Register(Menu, MenuScene.Build);
        runtime.Register(TeamSheet, TeamSheetScene.Build);
    }
}
