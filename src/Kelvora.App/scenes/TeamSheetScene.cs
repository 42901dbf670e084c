using Kelvora.App.Shell;
using Kelvora.Engine.Scenes;

namespace Kelvora.App.Scenes;

/// <summary>The team sheet: the pitch and the way back to the menu.</summary>
public static class TeamSheetScene
{
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var shell = scene.CreateObject("Shell", canvas);
        var manager = shell.AddComponent<Scene_Manager>();
        shell.AddComponent<AppFrameRate>();

        Ui.Panel(canvas, "Background", 0, 0, 1080, 1920, Theme.Night, 0).RaycastTarget = false;
        var pitch = Ui.Panel(canvas, "Pitch", 40, 360, 1000, 1440, Theme.Hex(0x2E8B46), 12);
        pitch.RaycastTarget = false;
        for (int i = 0; i < 8; i += 2)
            Ui.Panel(pitch.Owner, $"Stripe{i}", 0, i * 180, 1000, 180, Theme.Hex(0x34994E), 0).RaycastTarget = false;
        Ui.Button(canvas, "Back", 40, 80, 240, 110, "‹ Menu").Clicked.Bind(manager, nameof(Scene_Manager.play), KelvoraScenes.Menu);
        Ui.Label(canvas, "SheetTitle", 300, 80, 740, 110, "Team sheet", Theme.TitleSize, Theme.Text);
        Ui.Input(canvas, "TeamName", 60, 210, 960, 110, "Team name");
    }
}
