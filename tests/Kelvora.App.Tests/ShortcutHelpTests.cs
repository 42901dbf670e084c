/*
 * Checks which shortcuts the help list holds in the menu and on the team sheet, and that two of
 * them act when pressed. Listed joins the current scene's shortcuts with the runtime's and has
 * ShortcutHelp.Groups arrange them under headings, and Under picks the rows of one heading. Both
 * read the current scene at each call, so their results change once a shortcut has switched
 * scenes.
 */
using Kelvora.App.Scenes;
using Kelvora.Engine.Input;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>What the F1 list holds in each scene: the keys that work there, under their headings.</summary>
public class ShortcutHelpTests
{
    private static IReadOnlyList<(string Heading, IReadOnlyList<(string Keys, string Description)> Rows)> Listed(TestHost host) =>
        ShortcutHelp.Groups(host.Scene.Shortcuts.All.Concat(host.Runtime.Shortcuts.All));

    /// <summary>
    /// Single makes a missing or repeated heading fail the test, not only wrong rows.
    /// </summary>
    private static IReadOnlyList<(string Keys, string Description)> Under(TestHost host, string heading) =>
        Listed(host).Single(g => g.Heading == heading).Rows;

    [Fact]
    public void The_menu_and_the_sheet_list_the_keys_that_work_there_under_headings_and_the_program_s_own_last()
    {
        var host = AppHost.Create();
        // Added to the runtime and not to a scene, so it must still be listed after the scene
        // changes.
        host.Runtime.Shortcuts.Add(new Shortcut(Key.F1, KeyModifiers.None, "Show these shortcuts", () => { }, true) { Group = "Kelvora" });
        host.Load(KelvoraScenes.Menu);
        host.Step();
        Assert.Equal(["Line-ups", "Kelvora"], Listed(host).Select(g => g.Heading));
        Assert.Equal([("Ctrl+N", "Start a new line-up"), ("Ctrl+O", "Open the line-ups")], Under(host, "Line-ups"));
        // Listed beside their commands too.
        host.PointerTo(host.Scene.Find("Lineups")!.Transform.CanvasRect.Center);
        // Keeps the pointer at rest for forty frames so that the tooltip has time to appear.
        host.Step(40);
        Assert.Equal("Open the line-ups (Ctrl+O)", host.Runtime.Ui.Tooltip);
        // And they work there: Ctrl+O opens the menu's list, Ctrl+N a new line-up on the sheet.
        host.PressKey(Key.O, KeyModifiers.Control);
        Assert.True(host.Scene.Find("LineupsPanel")!.ActiveSelf);
        host.PressKey(Key.N, KeyModifiers.Control);
        host.Step();
        Assert.Equal(KelvoraScenes.TeamSheet, host.Scene.Name);

        Assert.Equal(["The picture", "Formations", "The selected player", "Line-ups", "Kelvora"], Listed(host).Select(g => g.Heading));
        Assert.Equal(10, Under(host, "Formations").Count);
        // Ten formations fill indexes 0 to 9, and the last one is on Ctrl+0.
        Assert.Equal(("Ctrl+0", "Formation 5-4-1"), Under(host, "Formations")[9]);
        Assert.Equal([("Delete", "Clear the selected player's name"), ("Arrow keys", "Nudge the selected player")], Under(host, "The selected player"));
        // A command with two key combinations takes one row, its keys joined by a slash.
        Assert.Equal(
            ["Ctrl+Z", "Ctrl+Shift+Z / Ctrl+Y", "Ctrl+N", "Ctrl+O", "Ctrl+Shift+C", "Ctrl+V"],
            Under(host, "Line-ups").Select(r => r.Keys));
        Assert.Empty(host.Errors);
    }
}
