/*
 * Builds a hidden card of widgets from top to bottom and binds its buttons to a LineupList
 * component by method name, so the layout is here and the behaviour is in the list. Build creates
 * the list early, because the later widgets are bound to it or stored in its fields, and returns
 * it so the caller can open it. ListEntry makes one blank row, whose texts and dot positions are
 * left to be filled in afterwards.
 */
using Kelvora.App.Lineups;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Scenes;

/// <summary>The panel of the fan's line-ups, on the menu and on the sheet.</summary>
public static class LineupsUi
{
    /// <summary>The panel's object: what it holds belongs to no line-up.</summary>
    public const string PanelName = "LineupsPanel";
    /// <summary>
    /// One more row adds 126 to Height (112 + 14). The menu fixes the panel's bottom edge, so its
    /// top would rise from 528 to 402.
    /// </summary>
    public const int RowsPerPage = 6;
    private const float Row = 84;
    private const float Gap = 14;
    private const float ListRow = 112;

    /// <summary>The panel's height for its content: the actions, the name, a page of rows, the pager and the message.</summary>
    public const float Height = 124 + 2 * (Row + Gap) + Gap + RowsPerPage * (ListRow + Gap) + 2 * Row + Gap;

    /// <summary>Builds the panel (hidden) in the rectangle given, and the list that fills it; <paramref name="home"/> is a shown object for the list's component.</summary>
    public static LineupList Build(SceneObject parent, SceneObject home, float x, float y, float w, float h)
    {
        var card = SheetPanels.Card(parent, PanelName, "Line-ups", x, y, w, h);
        card.Object.Hide();
        var content = card.Content;
        float cw = content.Transform.Size.X;
        var list = home.AddComponent<LineupList>();
        list.panel = card.Object;
        card.Close.Clicked.Bind(list, nameof(LineupList.Close));

        // Each name serves twice: as the method a click calls and as the end of the object's name,
        // as in LineupNew. Captions pair with it by index, so both arrays need the same length and
        // order.
        string[] actions = [nameof(LineupList.New), nameof(LineupList.Import), nameof(LineupList.Duplicate), nameof(LineupList.Delete), nameof(LineupList.Export)];
        string[] captions = ["New", "Import", "Duplicate", "Delete", "Export"];
        // Five buttons share the width less four gaps: a content width of 900 gives (900 - 56) / 5
        // = 168.8 each.
        float bw = (cw - (actions.Length - 1) * Gap) / actions.Length;
        for (int i = 0; i < actions.Length; i++)
            Ui.Button(content, $"Lineup{actions[i]}", i * (bw + Gap), 0, bw, Row, captions[i], i == 0 ? Theme.Accent : null, i == 0 ? Theme.Ink : null)
                .Clicked.Bind(list, actions[i]);

        float renameWidth = 240;
        var name = Ui.Input(content, "LineupName", 0, Row + Gap, cw - renameWidth - Gap, Row, "Name of the open line-up");
        name.CharacterLimit = LineupFile.MaxNameLength;
        name.EditEnded.Bind(list, nameof(LineupList.Rename));
        Ui.Button(content, "LineupRename", cw - renameWidth, Row + Gap, renameWidth, Row, "Rename").Clicked.Bind(list, nameof(LineupList.Rename));
        list.name = name;

        float top = 2 * (Row + Gap) + Gap;
        // Rows are added in index order, so a row's place in the list matches the index its click
        // passes to OpenRow.
        for (int i = 0; i < RowsPerPage; i++) list.rows.Add(ListEntry(content, i, 0, top + i * (ListRow + Gap), cw, list));

        float pagerY = top + RowsPerPage * (ListRow + Gap);
        Ui.Button(content, "LineupsPrevious", 0, pagerY, 120, Row, "\u2039", size: 56).Clicked.Bind(list, nameof(LineupList.Previous));
        list.position = Ui.Label(content, "LineupsPosition", 120, pagerY, cw - 240, Row, "", Theme.SmallSize, Theme.TextMuted);
        Ui.Button(content, "LineupsNext", cw - 120, pagerY, 120, Row, "\u203A", size: 56).Clicked.Bind(list, nameof(LineupList.Next));

        // The rows start at 210, the pager at 966 and this line at 1064, ending at 1148; the 124
        // in Height covers the rest of the card. A change to this stack needs the same change in
        // Height.
        float messageY = pagerY + Row + Gap;
        list.message = Ui.Label(content, "LineupsMessage", 0, messageY, cw - 300, Row, "", Theme.SmallSize, Theme.TextMuted, TextAlign.Left);
        list.message.Wrap = true;
        list.restore = Ui.Button(content, "LineupRestore", cw - 280, messageY, 280, Row, "Bring back");
        list.restore.Clicked.Bind(list, nameof(LineupList.Restore));
        list.restore.Owner.Hide();
        return list;
    }

    private static LineupRow ListEntry(SceneObject content, int index, float x, float y, float w, LineupList list)
    {
        var button = Ui.Button(content, $"LineupRow{index + 1}", x, y, w, ListRow, "");
        // The index is the place on the page, 0 to 5, while the object's name counts from 1.
        button.Clicked.Bind(list, nameof(LineupList.OpenRow), index);
        var obj = button.Owner;
        // The small picture: the pitch with a dot where each player stands.
        var pitch = Ui.Panel(obj, "Pitch", 16, 8, 66, ListRow - 16, Theme.Hex(0x2E8B46), 6);
        pitch.RaycastTarget = false;
        var dots = new List<Image>();
        for (int p = 0; p < 11; p++)
        {
            // The dots all start in the pitch's corner. The first has its own colour because the
            // goalkeeper comes first, and a radius of half the size makes each one round.
            var dot = Ui.Panel(pitch.Owner, $"Player{p + 1}", 0, 0, 9, 9, p == 0 ? Theme.Warning : Theme.Text, 4.5f);
            dot.RaycastTarget = false;
            dots.Add(dot);
        }
        // The text ends at 104 + w - 124 = w - 20, just where the open mark begins.
        var nameLabel = Ui.Label(obj, "Name", 104, 8, w - 124, 54, "", 38, Theme.Text, TextAlign.Left);
        var changed = Ui.Label(obj, "Changed", 104, 60, w - 124, 44, "", 28, Theme.TextMuted, TextAlign.Left);
        var mark = Ui.Panel(obj, "Open", w - 20, 16, 8, ListRow - 32, Theme.Accent, 4);
        mark.RaycastTarget = false;
        return new LineupRow(button, nameLabel, changed, mark, dots);
    }
}
