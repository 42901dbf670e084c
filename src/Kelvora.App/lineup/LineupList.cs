using System.Globalization;
using System.Numerics;
using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Lineups;

/// <summary>One row of the list: a button over a small pitch with the players' places, the name and when it changed.</summary>
public sealed record LineupRow(Button Button, TextLabel Name, TextLabel Changed, Image Mark, IReadOnlyList<Image> Players);

/// <summary>
/// The list of the fan's line-ups, a page of rows at a time, and what is done with them:
/// open, start a new one, take in a friend's, copy, rename, export, delete and bring back. Opening any of them shows it on the sheet.
/// </summary>
public sealed class LineupList : Component
{
    /// <summary>The pitch a row's small picture stands for, in world units (the board's).</summary>
    public static readonly Vector2 PitchSize = new(10f, 14.4f);

    public SceneObject? panel;
    public List<LineupRow> rows = new();
    public TextLabel? position;
    public TextInput? name;
    public TextLabel? message;
    public Button? restore;

    private LineupLibrary? _library;
    private IReadOnlyList<LineupEntry> _entries = [];
    private int _first;
    private IWindowTitle? _title;
    private string? _titled;

    public int Count => _entries.Count;

    protected override void OnCreated()
    {
        _library = Runtime.Services.TryGet<LineupLibrary>();
        _title = Runtime.Services.TryGet<IWindowTitle>();
    }

    public const string ProgramName = "Kelvora";

    protected override void OnStart()
    {
        // A deletion from the list opens the next line-up with the list still open.
        if (_library is { OpenListNext: true })
        {
            _library.OpenListNext = false;
            Open();
        }
    }

    /// <summary>Shows the panel with the list read afresh, the open line-up's page first.</summary>
    public void Open()
    {
        panel!.Show();
        Refresh();
        int current = IndexOf(_library!.CurrentId);
        _first = current < 0 ? 0 : current / rows.Count * rows.Count;
        name!.SetTextWithoutNotify(current < 0 ? "" : _entries[current].Name);
        message!.Text = Hint;
        ShowPage();
    }

    /// <summary>What the message line says until there is something to tell: how a friend's line-up comes in.</summary>
    public const string Hint = "To open a friend's .kelvora file, press Import or drop it on the window.";

    public void Close() => panel!.Hide();

    public void Next()
    {
        if (_first + rows.Count < _entries.Count) _first += rows.Count;
        ShowPage();
    }

    public void Previous()
    {
        _first = Math.Max(0, _first - rows.Count);
        ShowPage();
    }

    /// <summary>Opens the line-up in row <paramref name="row"/> on the sheet.</summary>
    public void OpenRow(int row)
    {
        int at = _first + row;
        if (at >= _entries.Count) return;
        var entry = _entries[at];
        string? problem = entry.Problem;
        if (problem is null && _library!.Open(entry.Id, out problem))
        {
            ShowSheet();
            return;
        }
        Tell($"That line-up cannot be opened: {problem}. Nothing was changed.");
    }

    public void New()
    {
        _library!.New();
        ShowSheet();
    }

    public void Duplicate()
    {
        if (_library!.Duplicate(_library.CurrentId) is null)
        {
            Tell("The open line-up could not be copied; see the log for why.");
            return;
        }
        ShowSheet();
    }

    /// <summary>Gives the open line-up the name typed in the name field.</summary>
    public void Rename()
    {
        // Leaving the field unchanged (a click elsewhere ends its editing) renames nothing.
        if (name!.Text.Trim() == _library!.NameOfCurrent()) return;
        if (!_library.Rename(_library.CurrentId, name.Text))
        {
            Tell(name.Text.Trim().Length == 0 ? "Type a name first." : "The line-up could not be renamed.");
            return;
        }
        Refresh();
        ShowPage();
        Tell($"Renamed to \u201C{name.Text.Trim()}\u201D.");
    }

    /// <summary>Deletes the open line-up; the list offers to bring it back.</summary>
    public void Delete()
    {
        var id = _library!.CurrentId;
        var title = IndexOf(id) is int at and >= 0 ? _entries[at].Name : "the line-up";
        if (!_library.Delete(id))
        {
            Tell("The line-up could not be deleted; see the log for why.");
            return;
        }
        _library.LastDeleted = (id, title);
        Refresh();
        ShowPage();
        // The sheet now shows another line-up; the list stays open over it, offering the way back.
        if (Scene.Name == KelvoraScenes.TeamSheet) ShowSheet(keepListOpen: true);
    }

    /// <summary>Asks for a friend's .kelvora file; the one chosen opens as a new line-up.</summary>
    public void Import()
    {
        if (Runtime.Services.TryGet<ILineupFileChooser>() is { } files) files.Choose();
        else Tell("Files cannot be chosen here: drop the .kelvora file on the window.");
    }

    /// <summary>Writes the open line-up as a .kelvora file to send, and says where.</summary>
    public void Export()
    {
        var (bytes, title, problem) = _library!.Export();
        if (bytes is null || Runtime.Services.TryGet<ILineupExports>() is not { } exports)
        {
            Tell($"The line-up could not be exported: {problem ?? "this program has nowhere to put it"}.");
            return;
        }
        try
        {
            Tell($"Exported to {exports.Export(title, bytes)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Tell($"The line-up could not be exported: {e.Message}");
        }
    }

    public void Restore()
    {
        if (_library!.LastDeleted is not { } deleted || !_library.Restore(deleted.id))
        {
            Tell("The line-up could not be brought back.");
            return;
        }
        _library.LastDeleted = null;
        ShowSheet();
    }

    private void ShowSheet(bool keepListOpen = false)
    {
        _library!.OpenListNext = keepListOpen;
        Runtime.LoadScene(KelvoraScenes.TeamSheet);
    }

    private void Refresh() => _entries = _library!.List();

    /// <summary>
    /// The window says which line-up the sheet shows, under its name as the list shows it (so an
    /// unnamed one follows its team's name as it is typed); the menu shows the program's name alone.
    /// </summary>
    protected override void OnAfterFrame()
    {
        if (_title is null) return;
        bool onSheet = Scene.Name == KelvoraScenes.TeamSheet && _library is not null;
        var name = onSheet ? _library!.NameOfCurrent() : ProgramName;
        if (ReferenceEquals(name, _titled)) return;
        _titled = name;
        _title.Show(onSheet ? $"{name} \u2013 {ProgramName}" : ProgramName);
    }

    private int IndexOf(string id)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Id == id) return i;
        return -1;
    }

    private void ShowPage()
    {
        var now = DateTime.UtcNow;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            int at = _first + i;
            if (at >= _entries.Count)
            {
                row.Button.Owner.Hide();
                continue;
            }
            var entry = _entries[at];
            row.Button.Owner.Show();
            row.Name.Text = entry.Name;
            row.Changed.Text = entry.Problem ?? Ago(now, entry.Changed);
            row.Mark.Owner.SetActive(entry.Id == _library!.CurrentId);
            Draw(row.Players, entry.Places);
        }
        var deleted = _library!.LastDeleted;
        restore!.Owner.SetActive(deleted is not null);
        if (deleted is { } d) message!.Text = $"Deleted \u201C{d.name}\u201D.";
        position!.Text = _entries.Count == 0 ? "No line-ups yet"
            : $"{_first + 1}\u2013{Math.Min(_first + rows.Count, _entries.Count)} of {_entries.Count}";
    }

    /// <summary>Puts the row's dots where the eleven players stand; a line-up never moved shows the sheet's opening shape.</summary>
    private static void Draw(IReadOnlyList<Image> dots, IReadOnlyList<LineupPlace> places)
    {
        int d = 0;
        foreach (var place in places)
        {
            if (d == dots.Count) break;
            if (!place.Thing.StartsWith("Board/Player", StringComparison.Ordinal)) continue;
            Place(dots[d++], new Vector2(place.X, place.Y));
        }
        for (; d < dots.Count; d++) Place(dots[d], SheetMarkers.Opening[d]);
    }

    private static void Place(Image dot, Vector2 world)
    {
        var box = dot.Owner.Parent!.Transform.Size;
        float x = (world.X / PitchSize.X + 0.5f) * box.X, y = (0.5f - world.Y / PitchSize.Y) * box.Y;
        var size = dot.Transform.Size;
        Ui.Place(dot.Owner, Math.Clamp(x, 0, box.X) - size.X / 2, Math.Clamp(y, 0, box.Y) - size.Y / 2, size.X, size.Y);
    }

    private static string Ago(DateTime now, DateTime changed)
    {
        var span = now - changed;
        if (span < TimeSpan.FromMinutes(1)) return "changed just now";
        if (span < TimeSpan.FromHours(1)) return $"changed {(int)span.TotalMinutes} min ago";
        if (span < TimeSpan.FromDays(1)) return $"changed {(int)span.TotalHours} h ago";
        return "changed " + changed.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);
    }

    private void Tell(string text)
    {
        message!.Text = text;
        Runtime.Services.TryGet<INotifier>()?.Show(text);
    }
}
