using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Workspace;

/// <summary>The headings the help lists the scenes' shortcuts under.</summary>
public static class ShortcutGroup
{
    public const string Picture = "The picture";
    public const string Formations = "Formations";
    public const string Player = "The selected player";
    public const string Lineups = "Line-ups";

    /// <summary>
    /// Ctrl+N and Ctrl+O, wherever a scene has the line-ups list (<paramref name="panel"/>) and a
    /// button that opens it: they press the list's New and that button, so both name their keys.
    /// </summary>
    public static void AddLineupKeys(Scene scene, SceneObject panel, Button opener)
    {
        var newButton = panel.Scene.TreeOrder.First(o => o.Name == "LineupNew" && IsUnder(o, panel)).GetComponent<Button>()!;
        scene.Shortcuts.Add(Shortcut.Pressing(Key.N, KeyModifiers.Control, "Start a new line-up", newButton) with { Group = Lineups });
        scene.Shortcuts.Add(Shortcut.Pressing(Key.O, KeyModifiers.Control, "Open the line-ups", opener) with { Group = Lineups });
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }
}
