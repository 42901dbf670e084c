using System.Numerics;
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.App.Pitch;
using Kelvora.App.Scenes;
using Kelvora.App.Sheet;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Widgets;

namespace Kelvora.App.Lineups;

/// <summary>
/// Keeps the open line-up and the sheet in step. When the sheet starts it puts the line-up
/// back through the controls' own operations, as the fan's presses and typing did; from then
/// on every change of the sheet is handed to the library, which writes it off the frame, and
/// each finished change (a typed field, a drag, a press) becomes a step to undo and redo.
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
    private readonly Dictionary<string, LineupStep> _openingValues = new(StringComparer.Ordinal);
    private readonly List<(string path, string text)> _sceneTexts = new();
    private LineupHistory? _history;
    private Selectable? _lastChanged;
    private bool _restoring;
    private bool _changed;
    private bool _uncommitted;
    private bool _leaving;
    private Load_image? _crest;
    private PictureView? _picked;
    private Texture? _crestShown;
    private Texture? _pickedShown;
    private readonly Dictionary<string, LineupPicture> _pictures = new(StringComparer.Ordinal);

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
        _crest = Scene.FindComponent<Load_image>();
        _picked = Scene.FindComponent<PickerController>()?.view;
        if (_lines is not null) _lineObjects = [_lines.Terrain1, _lines.Terrain2, _lines.Terrain3, _lines.Terrain4, _lines.Terrain5, _lines.Terrain6];
        if (_pages is not null) _pageObjects = [_pages.team1, _pages.team2, _pages.team3, _pages.team4, _pages.team5, _pages.team6, _pages.team7];
        _places = new Vector2[_controls.Movables.Count];
        foreach (var (control, path) in _controls.Paths)
        {
            Listen(control, path);
            if (control is TextInput input) _sceneTexts.Add((path, input.Text));
        }
    }

    protected override void OnStart()
    {
        if (_library is null) return;
        var kept = _library.OpenCurrent();
        // A text a kept line-up never set shows the scene's own, not one a start brought back
        // from the settings (the team name), put back quietly as the team name's own start does.
        if (kept is not null)
            foreach (var (path, text) in _sceneTexts)
                if (kept.TextOf(path) is null && _controls!.Find(path) is TextInput input && input.Text != text) input.SetTextWithoutNotify(text);
        var lineup = kept ?? new Lineup { Changed = DateTime.UtcNow };
        // What the controls show before anything is put back: what an undone first change returns to.
        foreach (var (control, path) in _controls!.Paths)
            if (ValueOf(control, path) is { } value) _openingValues[path] = value;
        _history = _library.HistoryOf(_library.CurrentId);
        Put(lineup);
        if (_library.TakeView() is { } view) ShowAsBefore(view);
        if (_history.Current is null) _history.Commit(Kept!);
    }

    public bool CanUndo => _history is { CanUndo: true } || _uncommitted;

    public bool CanRedo => _history is { CanRedo: true } && !_uncommitted;

    /// <summary>Takes the sheet back one step: the last typed field, drag, press or pick.</summary>
    public void Undo()
    {
        if (_history is null || _leaving) return;
        CommitNow();
        if (_history.Undo() is { } step) Show(step);
    }

    /// <summary>Puts the line-up on the clipboard as text: the formation and the players by line.</summary>
    public void CopyAsText()
    {
        var players = new LineupText.Player[LineupText.Players];
        for (int i = 0; i < players.Length; i++)
        {
            var marker = Object($"Board/Player{i + 1}");
            var p = marker?.Transform.Position ?? default;
            players[i] = new LineupText.Player(Text($"Board/Player{i + 1}/Card/Number"), Text($"Board/Player{i + 1}/Card/Name"), new Vector2(p.X, p.Y));
        }
        var formation = Object(SheetControls.FormationPath)?.GetComponent<Dropdown>() is { } drop && drop.Value < FormationBoard.Names.Count
            ? FormationBoard.Names[drop.Value] : "";
        var text = LineupText.Write(Text("Sheet/Header/TeamName"), formation, Text("Sheet/Header/Coach"), players);
        Runtime.Services.Get<IClipboard>().Text = text;
        Tell("The line-up is on the clipboard as text.");
    }

    /// <summary>Fills the players' numbers and names, in order, from a list on the clipboard; one step to undo.</summary>
    public void PasteText()
    {
        var pasted = LineupText.Read(Runtime.Services.Get<IClipboard>().Text ?? "");
        if (pasted.Count == 0)
        {
            Tell("The clipboard holds no players: one a line, such as “9 Haaland”.");
            return;
        }
        CommitNow();
        for (int i = 0; i < pasted.Count; i++)
        {
            var (number, name) = pasted[i];
            if (number is not null && _controls!.Find(SheetControls.PlayerField(i + 1, "NumberInput")) is TextInput n) n.Text = number;
            if (name is not null && _controls!.Find(SheetControls.PlayerField(i + 1, "NameInput")) is TextInput t) t.Text = name;
        }
        // Not a field being typed in: the paste is one finished step.
        _lastChanged = null;
        Tell(pasted.Count == 1 ? "Pasted 1 player." : $"Pasted {pasted.Count} players.");
    }

    /// <summary>Brings back the step last undone.</summary>
    public void Redo()
    {
        if (_history is null || _leaving) return;
        CommitNow();
        if (_history.Redo() is { } step) Show(step);
    }

    protected override void OnAfterFrame()
    {
        if (_library is null || _leaving) return;
        PutWhatWaited();
        // Places go back once the board stands still: a formation put back snaps into place first.
        if (_placesToPut is { } places && _board is not { Gliding: true })
        {
            _placesToPut = null;
            PutPlaces(places);
        }
        // A drag or a glide is one change, read when it ends: not a new line-up every frame of it.
        if (_placesToPut is null && !Moving() && ReadPlaces()) _changed = true;
        WatchPictures();
        int lineStyle = ShownIndex(_lineObjects), teamPage = ShownIndex(_pageObjects);
        if (lineStyle != _lineStyle || teamPage != _teamPage) (_lineStyle, _teamPage, _changed) = (lineStyle, teamPage, true);
        if (_changed)
        {
            _changed = false;
            var now = Snapshot();
            if (Kept is not { } kept || !now.SameSheet(kept))
            {
                Kept = now;
                _uncommitted = true;
                _library.Keep(now);
            }
        }
        if (_uncommitted && Settled()) CommitNow();
    }

    /// <summary>
    /// Whether the change in hand is finished: no button held (a drag, a slider), the board not
    /// gliding into a formation, and no longer typing in the field last changed.
    /// </summary>
    private bool Settled() =>
        !Moving() && _placesToPut is null && !(_lastChanged is TextInput typed && Runtime.Ui.Focused == typed);

    /// <summary>Whether something may be on its way somewhere: a button held (a drag) or the board gliding.</summary>
    private bool Moving() => Runtime.Input.MouseHeld || _board is { Gliding: true };

    private void CommitNow()
    {
        if (!_uncommitted) return;
        _uncommitted = false;
        if (_history!.Current is not { } top || !Kept!.SameSheet(top)) _history.Commit(Kept!);
    }

    /// <summary>Shows an undo step: in place where every change can be put back so, else by opening the sheet afresh.</summary>
    private void Show(Lineup step)
    {
        var shown = Kept!;
        if (!CanPutInPlace(shown, step))
        {
            _library!.Reopen(step, View());
            Runtime.LoadScene(Scene.Name);
            _leaving = true;
            return;
        }
        _restoring = true;
        try
        {
            var sticky = Sticky(shown);
            int stickyAt = 0;
            var named = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in step.Steps)
            {
                named.Add(s.Control);
                if (IsSticky(s))
                {
                    // The presses and slides already on the sheet stay; only those after them are made.
                    if (stickyAt++ >= sticky.Count) PutStep(s, deferIfUnstarted: true);
                }
                else if (_controls!.Find(s.Control) is { } control && ValueOf(control, s.Control) != s) PutStep(s, deferIfUnstarted: false);
            }
            // Texts and picks the step never changed go back to what the sheet opened with.
            foreach (var s in shown.Steps)
                if (!IsSticky(s) && !named.Contains(s.Control) && _openingValues.TryGetValue(s.Control, out var opening)) PutStep(opening, deferIfUnstarted: false);
            StepLineStyle(_lineStyle, step.LineStyle);
            ShowPage(step.TeamPage);
        }
        finally
        {
            _restoring = false;
        }
        (_lineStyle, _teamPage) = (step.LineStyle, step.TeamPage);
        _steps.Clear();
        _steps.AddRange(step.Steps);
        _placesToPut = step.Places;
        Kept = step;
        _uncommitted = false;
        _library!.Keep(step);
    }

    /// <summary>
    /// A press or a slide acts on top of what came before it (a number colour over a kit), so
    /// taking one back needs the sheet rebuilt; texts and picks are plain values.
    /// </summary>
    private static bool IsSticky(LineupStep step) => step.IsPress || step.Slide is not null;

    private static List<LineupStep> Sticky(Lineup lineup) => lineup.Steps.Where(IsSticky).ToList();

    /// <summary>In place when the step keeps every press and slide on the sheet, in order, and perhaps adds some after them.</summary>
    private static bool CanPutInPlace(Lineup shown, Lineup step)
    {
        var now = Sticky(shown);
        var then = Sticky(step);
        return then.Count >= now.Count && now.SequenceEqual(then.Take(now.Count)) && shown.Pictures.SequenceEqual(step.Pictures);
    }

    /// <summary>What the control holds now, as the change that would put it there; null for a button.</summary>
    private static LineupStep? ValueOf(Selectable control, string path) => control switch
    {
        TextInput t => new LineupStep(path, Text: t.Text),
        Dropdown d => new LineupStep(path, Pick: d.Value),
        Slider s => new LineupStep(path, Slide: s.Value),
        _ => null,
    };

    /// <summary>Which of the controls' objects are shown, to show them so again on a sheet opened afresh.</summary>
    private List<(string path, bool shown)> View()
    {
        var view = new List<(string, bool)>();
        foreach (var root in Scene.Roots)
            if (root.Name == "UI") Walk(root, root.Name);
        return view;

        void Walk(SceneObject obj, string path)
        {
            view.Add((path, obj.ActiveSelf));
            // A pager keeps which of its sheets it shows itself.
            if (obj.GetComponent<Pager>() is not null) return;
            foreach (var child in obj.Children) Walk(child, path + "/" + child.Name);
        }
    }

    private void ShowAsBefore(IReadOnlyList<(string path, bool shown)> view)
    {
        var byPath = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var (path, shown) in view) byPath[path] = shown;
        foreach (var root in Scene.Roots)
            if (root.Name == "UI") Walk(root, root.Name);

        void Walk(SceneObject obj, string path)
        {
            if (byPath.TryGetValue(path, out bool shown)) obj.SetActive(shown);
            if (obj.GetComponent<Pager>() is not null) return;
            foreach (var child in obj.Children) Walk(child, path + "/" + child.Name);
        }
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
            Pictures = _pictures.Values.ToArray(),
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
            StepLineStyle(0, lineup.LineStyle);
            PutTeamPage(lineup.TeamPage);
            (_lineStyle, _teamPage) = (lineup.LineStyle, lineup.TeamPage);
        }
        finally
        {
            _restoring = false;
        }
        _placesToPut = lineup.Places;
        PutPictures(lineup.Pictures);
        Kept = lineup;
    }

    /// <summary>Shows the line-up's pictures as the download and the pick show theirs.</summary>
    private void PutPictures(IReadOnlyList<LineupPicture> pictures)
    {
        foreach (var picture in pictures)
        {
            if (picture.ToTexture() is not { } texture)
            {
                Log.Warning($"the line-up's picture on '{picture.Thing}' is damaged; it is left out");
                continue;
            }
            if (_crest?.img is { } img && picture.Thing == PathOf(img.Owner))
            {
                img.Sprite = Sprite.Whole(texture, pivotX: 0, pivotY: 0, Load_image.PixelsPerUnit);
                _crestShown = texture;
            }
            else if (_picked is { } view && picture.Thing == PathOf(view.Owner))
            {
                view.Transform.Size = new Vector2(texture.Width, texture.Height);
                view.Texture = texture;
                _pickedShown = texture;
            }
            else continue;
            _pictures[picture.Thing] = picture;
        }
    }

    /// <summary>A picture newly downloaded or picked is copied for the line-up on a worker, and kept once copied.</summary>
    private void WatchPictures()
    {
        if (_crest?.img?.Sprite?.Texture is { } crest && crest != _crestShown && crest.Width * crest.Height > 1)
            Copy(ref _crestShown, crest, _crest.img.Owner);
        if (_picked?.Texture is { } picked && picked != _pickedShown) Copy(ref _pickedShown, picked, _picked.Owner);

        void Copy(ref Texture? shown, Texture texture, SceneObject holder)
        {
            shown = texture;
            var thing = PathOf(holder);
            var runtime = Runtime;
            Task.Run(() => LineupPicture.Of(thing, texture)).ContinueWith(done =>
            {
                if (done.Result is not { } copy) return;
                runtime.Post(() =>
                {
                    if (_leaving) return;
                    _pictures[thing] = copy;
                    _changed = true;
                });
            }, TaskContinuationOptions.OnlyOnRanToCompletion);
        }
    }

    private static string PathOf(SceneObject obj) => obj.Parent is { } parent ? PathOf(parent) + "/" + obj.Name : obj.Name;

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

    /// <summary>
    /// The markings step one design a press, forwards or back, to <paramref name="style"/>; and
    /// show it at once (the steps show only at the markings' next frame), through the design's
    /// own button operation, whose first two are swapped.
    /// </summary>
    private void StepLineStyle(int from, int style)
    {
        if (_lines is null) return;
        for (int i = from; i < style; i++) _lines.change_design();
        for (int i = from; i > style; i--) _lines.prev_design();
        Action show = style switch
        {
            0 => _lines.change_2,
            1 => _lines.change_1,
            2 => _lines.change_3,
            3 => _lines.change_4,
            4 => _lines.change_5,
            _ => _lines.change_6,
        };
        show();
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
        _lastChanged = _controls!.Find(step.Control);
        _changed = true;
    }

    private static int ShownIndex(SceneObject?[] set)
    {
        for (int i = 0; i < set.Length; i++)
            if (set[i] is { ActiveSelf: true }) return i;
        return 0;
    }

    private static bool All(Component target, string operation) => true;

    /// <summary>The object at a path of names from a root, or null.</summary>
    private SceneObject? Object(string path)
    {
        var names = path.Split('/');
        var obj = Scene.Roots.FirstOrDefault(r => r.Name == names[0]);
        for (int i = 1; obj is not null && i < names.Length; i++) obj = obj.Children.FirstOrDefault(c => c.Name == names[i]);
        return obj;
    }

    private string Text(string path) => Object(path)?.GetComponent<TextLabel>()?.Text ?? "";

    private void Tell(string message)
    {
        Log.Info(message);
        Runtime.Services.TryGet<INotifier>()?.Show(message);
    }

    private static bool Unstarted(Component target, string operation) => SheetControls.ChangesTheSheet(target, operation) && !target.Started;
}
