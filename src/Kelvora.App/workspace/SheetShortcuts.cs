using Kelvora.App.Scenes;
using Kelvora.App.Sheet;
using Kelvora.Engine.Input;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Workspace;

/// <summary>The sheet's own shortcuts: the picture saved or copied, and the ten formations.</summary>
public static class SheetShortcuts
{
    public static void Register(TeamSheet sheet, ExportControls export)
    {
        var keys = sheet.Scene.Shortcuts;
        keys.Add(Shortcut.Pressing(Key.S, KeyModifiers.Control, "Save the picture", export.SaveButton) with { Group = ShortcutGroup.Picture });

        var copy = export.Root.AddComponent<CopyPicture>();
        (copy.UI, copy.Logo) = (sheet.Ui, export.Logo);
        // Not while typing: there Ctrl+C copies the field's text.
        keys.Add(new Shortcut(Key.C, KeyModifiers.Control, "Copy the picture", copy.Copy) { Group = ShortcutGroup.Picture });

        var picker = sheet.Formation!.Picker;
        for (int i = 0; i < FormationBoard.Names.Count; i++)
        {
            int formation = i;
            // Ctrl+1 is the first formation, Ctrl+0 the tenth, as the keys lie on the keyboard.
            var digit = Key.D0 + (i + 1) % 10;
            keys.Add(new Shortcut(digit, KeyModifiers.Control, $"Formation {FormationBoard.Names[i]}", () => picker.Value = formation, true) { Group = ShortcutGroup.Formations });
        }
    }
}
