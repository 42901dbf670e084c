using Kelvora.Engine.Input;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Lineups;

/// <summary>
/// The sheet's undo and redo: Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y redo, and the two
/// buttons take only presses that have something to do.
/// </summary>
public sealed class LineupKeys : Component
{
    public LineupKeeper? keeper;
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
            }
        }
    }

    protected override void OnAfterFrame()
    {
        undo!.Interactable = keeper!.CanUndo;
        redo!.Interactable = keeper.CanRedo;
    }
}
