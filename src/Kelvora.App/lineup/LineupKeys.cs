using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Lineups;

/// <summary>
/// The sheet's line-up commands: Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y redo (the two
/// buttons take only presses that have something to do), Ctrl+N starts a new line-up,
/// Ctrl+O opens the list; outside a text field Ctrl+Shift+C and Ctrl+V copy and paste it as text
/// (Ctrl+C alone copies the sheet's picture).
/// </summary>
public sealed class LineupKeys : Component
{
    public LineupKeeper? keeper;
    public LineupList? list;
    public Button? undo;
    public Button? redo;

    protected override void OnFrame()
    {
        foreach (var key in Runtime.Input.Keys)
        {
            if (!key.Control || key.Text is not null) continue;
            switch (key.Key)
            {
                case Key.Z when key.Shift:
                case Key.Y:
                    keeper!.Redo();
                    break;
                case Key.Z:
                    keeper!.Undo();
                    break;
                case Key.N:
                    list!.New();
                    break;
                case Key.O:
                    list!.Open();
                    break;
                case Key.C when key.Shift && Runtime.Ui.Focused is not TextInput:
                    keeper!.CopyAsText();
                    break;
                case Key.V when Runtime.Ui.Focused is not TextInput:
                    keeper!.PasteText();
                    break;
            }
        }
    }

    protected override void OnAfterFrame()
    {
        undo!.Interactable = keeper!.CanUndo;
        redo!.Interactable = keeper.CanRedo;
    }
}
