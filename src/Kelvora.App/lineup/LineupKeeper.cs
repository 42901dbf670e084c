using System.Numerics;
using Kelvora.App.Common;
using Kelvora.App.Pitch;
using Kelvora.App.Sheet;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Lineups;

/// <summary>
/// Keeps the open line-up and the sheet in step. When the sheet starts it puts the line-up
/// back through the controls' own operations, as the fan's presses and typing did; from then
/// on every change of the sheet is handed to the library, which writes it off the frame.
/// Without a line-up library (a test's own scene) it does nothing.
/// </summary>
public sealed class LineupKeeper : Component
{
    private readonly List<LineupStep> _steps = new();
    private readonly List<LineupStep> _waitingForStart = new();
    private LineupLibrary? _library;
    private SheetControls? _controls;
    private Terrain? _lines;
    private Formation? _pages;
    private FormationBoard? _board;
    private SceneObject?[] _lineObjects = [];
    private SceneObject?[] _pageObjects = [];
    private Vector2[] _places = [];
    private int _lineStyle;
    private int _teamPage;
    private IReadOnlyList<LineupPlace>? _placesToPut;
    private int _pageToShow = -1;
    private bool _restoring;
    private bool _changed;

    /// <summary>The line-up as last handed to the library (or as opened).</summary>
    public Lineup? Kept { get; private set; }

    protected override void OnCreated()
    {
        _library = Runtime.Services.TryGet<LineupLibrary>();
        if (_library is null) return;
        _controls = new SheetControls(Scene);
        _lines = Scene.FindComponent<Terrain>();
        _pages = Scene.FindComponent<Formation>();
        _board = Scene.FindComponent<Animator>()?.Animation as FormationBoard;
        if (_lines is not null) _lineObjects = [_lines.Terrain1, _lines.Terrain2, _lines.Terrain3, _lines.Terrain4, _lines.Terrain5, _lines.Terrain6];
        if (_pages is not null) _pageObjects = [_pages.team1, _pages.team2, _pages.team3, _pages.team4, _pages.team5, _pages.team6, _pages.team7];
        _places = new Vector2[_controls.Movables.Count];
        foreach (var (control, path) in _controls.Paths) Listen(control, path);
    }

    protected override void OnStart()
    {
        if (_library is null) return;
        Put(_library.OpenCurrent());
    }

    protected override void OnAfterFrame()
    {
        if (_library is null) return;
        PutWhatWaited();
        // Places go back once the board stands still: a formation put back snaps into place first.
        if (_placesToPut is { } places && _board is not { Gliding: true })
        {
            _placesToPut = null;
            PutPlaces(places);
        }
        if (_placesToPut is null && ReadPlaces()) _changed = true;
        int lineStyle = ShownIndex(_lineObjects), teamPage = ShownIndex(_pageObjects);
        if (lineStyle != _lineStyle || teamPage != _teamPage) (_lineStyle, _teamPage, _changed) = (lineStyle, teamPage, true);
        if (!_changed) return;
        _changed = false;
        var now = Snapshot();
        if (Kept is { } kept && now.SameSheet(kept)) return;
        Kept = now;
        _library.Keep(now);
    }

    /// <summary>The sheet as it stands.</summary>
    public Lineup Snapshot()
    {
        var places = new LineupPlace[_places.Length];
        for (int i = 0; i < places.Length; i++) places[i] = new LineupPlace(_controls!.Movables[i].path, _places[i].X, _places[i].Y);
        return (Kept ?? new Lineup()) with
        {
            Format = Lineup.CurrentFormat,
            Changed = DateTime.UtcNow,
            Steps = _steps.ToArray(),
            Places = places,
            LineStyle = ShownIndex(_lineObjects),
            TeamPage = ShownIndex(_pageObjects),
        };
    }

    private void Put(Lineup lineup)
    {
        _restoring = true;
        try
        {
            _steps.Clear();
            _steps.AddRange(lineup.Steps);
            foreach (var step in lineup.Steps) PutStep(step, deferIfUnstarted: true);
            PutLineStyle(lineup.LineStyle);
            PutTeamPage(lineup.TeamPage);
            (_lineStyle, _teamPage) = (lineup.LineStyle, lineup.TeamPage);
        }
        finally
        {
            _restoring = false;
        }
        _placesToPut = lineup.Places;
        Kept = lineup;
    }

    /// <summary>Puts one change back as the control would make it, firing its operations even where it already shows the value.</summary>
    private void PutStep(LineupStep step, bool deferIfUnstarted)
    {
        switch (_controls!.Find(step.Control))
        {
            case TextInput input when step.Text is { } text:
                if (input.Text == text) input.Changed.FireOnly(All, text);
                else input.Text = text;
                break;
            case Dropdown drop when step.Pick is int pick && pick < drop.Entries.Count:
                if (drop.Value == pick) drop.Changed.FireOnly(SheetControls.ChangesTheSheet, pick);
                else drop.Value = pick;
                break;
            case Slider slider when step.Slide is float value:
                if (slider.Value == value) slider.Changed.FireOnly(SheetControls.ChangesTheSheet, value);
                else slider.Value = value;
                break;
            case Button button when step.IsPress:
                button.Clicked.FireOnly(SheetControls.ChangesTheSheet);
                // A component that starts later (in a panel not yet opened) would undo it at its start.
                if (deferIfUnstarted && button.Clicked.Reaches(Unstarted)) _waitingForStart.Add(step);
                break;
            default:
                Log.Warning($"the line-up's change of '{step.Control}' has no control on this sheet; it is kept but not shown");
                break;
        }
    }

    private void PutWhatWaited()
    {
        if (_waitingForStart.Count > 0)
        {
            _restoring = true;
            try
            {
                for (int i = 0; i < _waitingForStart.Count; i++)
                {
                    var step = _waitingForStart[i];
                    if (_controls!.Find(step.Control) is Button b && b.Clicked.Reaches(Unstarted)) continue;
                    PutStep(step, deferIfUnstarted: false);
                    _waitingForStart.RemoveAt(i--);
                }
            }
            finally
            {
                _restoring = false;
            }
        }
        // The page switch shows the first page when it starts: show the kept one again after that.
        if (_pageToShow >= 0 && _pages!.Started)
        {
            ShowPage(_pageToShow);
            _pageToShow = -1;
        }
    }

    private void PutLineStyle(int style)
    {
        if (_lines is null) return;
        // The markings step one design a press from the first.
        for (int i = 0; i < style; i++) _lines.change_design();
    }

    private void PutTeamPage(int page)
    {
        if (_pageObjects.Length == 0) return;
        ShowPage(page);
        if (!_pages!.Started) _pageToShow = page;
    }

    // Shown directly, not through the page buttons: two of those show an advert.
    private void ShowPage(int page) => ExclusiveShow.Show(_pageObjects, page);

    private void PutPlaces(IReadOnlyList<LineupPlace> places)
    {
        foreach (var place in places)
        {
            for (int i = 0; i < _controls!.Movables.Count; i++)
            {
                var (path, thing) = _controls.Movables[i];
                if (path != place.Thing) continue;
                var t = thing.Transform;
                t.Position = new Vector3(place.X, place.Y, t.Position.Z);
            }
        }
        ReadPlaces();
    }

    /// <summary>Reads where the dragged things stand; true when one moved.</summary>
    private bool ReadPlaces()
    {
        bool moved = false;
        for (int i = 0; i < _places.Length; i++)
        {
            var p = _controls!.Movables[i].thing.Transform.Position;
            var now = new Vector2(p.X, p.Y);
            if (now == _places[i]) continue;
            _places[i] = now;
            moved = true;
        }
        return moved;
    }

    private void Listen(Selectable control, string path)
    {
        switch (control)
        {
            case TextInput input:
                input.Changed.Listen(this, nameof(Record), () => Record(new LineupStep(path, Text: input.Text)));
                break;
            case Dropdown drop:
                drop.Changed.Listen(this, nameof(Record), () => Record(new LineupStep(path, Pick: drop.Value)));
                break;
            case Slider slider:
                slider.Changed.Listen(this, nameof(Record), () => Record(new LineupStep(path, Slide: slider.Value)));
                break;
            case Button button:
                button.Clicked.Listen(this, nameof(Record), () => Record(new LineupStep(path)));
                break;
        }
        // The line style and the team page are read off the sheet each frame.
    }

    /// <summary>Notes a change of a control: it becomes the control's one entry, the latest of all.</summary>
    private void Record(LineupStep step)
    {
        if (_restoring) return;
        int at = _steps.FindIndex(s => s.Control == step.Control);
        if (at >= 0) _steps.RemoveAt(at);
        _steps.Add(step);
        _changed = true;
    }

    private static int ShownIndex(SceneObject?[] set)
    {
        for (int i = 0; i < set.Length; i++)
            if (set[i] is { ActiveSelf: true }) return i;
        return 0;
    }

    private static bool All(Component target, string operation) => true;

    private static bool Unstarted(Component target, string operation) => SheetControls.ChangesTheSheet(target, operation) && !target.Started;
}
