using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Lineups;

/// <summary>Undo and Redo take presses only when there is something to undo or redo.</summary>
public sealed class HistoryButtons : Component
{
    public LineupKeeper? keeper;
    public Button? undo;
    public Button? redo;

    protected override void OnAfterFrame()
    {
        undo!.Interactable = keeper!.CanUndo;
        redo!.Interactable = keeper.CanRedo;
    }
}
