using System.Text;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.App.Lineups;

/// <summary>
/// The fan's line-ups: one file each on a shelf of their own, and which one is open. Reads
/// happen on the caller's thread; the open line-up's changes are written off it.
/// </summary>
public sealed class LineupLibrary
{
    public const string Extension = ".json";
    /// <summary>A deleted line-up's file: out of the list, and there to bring back.</summary>
    public const string DeletedExtension = ".deleted";
    private const string CurrentFile = "current";
    private const string Gone = "it is gone";

    private readonly ILineupShelf _shelf;
    private readonly DebugLog _log;
    private readonly LineupWriter _writer;
    private readonly Dictionary<string, LineupHistory> _histories = new(StringComparer.Ordinal);
    private Lineup? _reopen;
    private IReadOnlyList<(string path, bool shown)>? _reopenView;
    private readonly Dictionary<string, LineupEntry> _entries = new(StringComparer.Ordinal);
    private string? _currentName;
    private readonly Dictionary<string, string> _renamed = new(StringComparer.Ordinal);

    public LineupLibrary(ILineupShelf shelf, DebugLog log)
    {
        _shelf = shelf;
        _log = log;
        _writer = new LineupWriter(shelf, log);
        CurrentId = ReadCurrentId() ?? "";
        if (CurrentId == "") Switch(NewId());
    }

    /// <summary>Whether the sheet opens with the list of line-ups open (after a deletion from it).</summary>
    public bool OpenListNext { get; set; }

    /// <summary>The line-up deleted last in this run, and its name, until it is brought back.</summary>
    public (string id, string name)? LastDeleted { get; set; }

    /// <summary>The line-up the sheet shows and keeps.</summary>
    public string CurrentId { get; private set; }

    /// <summary>
    /// The open line-up as kept; null when nothing is kept yet. A file that cannot be read is
    /// left where it is, and the sheet starts a new line-up beside it.
    /// </summary>
    public Lineup? OpenCurrent()
    {
        if (_reopen is { } reopen)
        {
            _reopen = null;
            return reopen;
        }
        var (lineup, problem) = ReadLatest(CurrentId);
        if (lineup is not null) return lineup;
        if (problem is not null && problem != Gone)
        {
            _log.Warning($"The line-up {CurrentId} in {_shelf.Location} cannot be opened: {problem}. It is left as it is and a new line-up is started.");
            Switch(NewId());
        }
        return null;
    }

    /// <summary>Hands the open line-up's latest state to the writer; costs the caller only the hand-over.</summary>
    public void Keep(Lineup lineup)
    {
        // A rename from the list must not be undone by the sheet's next change.
        if (_renamed.TryGetValue(CurrentId, out var name) && name != lineup.Name) lineup = lineup with { Name = name };
        _entries[CurrentId] = LineupEntry.Of(CurrentId, lineup);
        _writer.Write(CurrentId + Extension, lineup);
    }

    /// <summary>Every line-up on the shelf, the last changed first; a file that cannot be read is listed with its problem.</summary>
    public IReadOnlyList<LineupEntry> List()
    {
        // Asked before the shelf is: a write that ends in between is then on the one or the other.
        var waiting = _writer.Waiting();
        IReadOnlyList<string> names;
        try
        {
            names = _shelf.Names(Extension);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not list the line-ups in {_shelf.Location}: {e.Message}");
            names = [];
        }
        var list = new List<LineupEntry>(names.Count + 1);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var id = name[..^Extension.Length];
            if (!IsId(id)) continue;
            seen.Add(id);
            if (!_entries.TryGetValue(id, out var entry))
            {
                var (lineup, problem) = Read(id);
                _entries[id] = entry = lineup is not null ? LineupEntry.Of(id, lineup) : LineupEntry.Damaged(id, problem ?? Gone);
            }
            list.Add(entry);
        }
        // The open line-up before its first write, and those whose write is on its way.
        foreach (var (id, entry) in _entries)
            if (!seen.Contains(id) && (id == CurrentId || waiting.Contains(id + Extension))) list.Add(entry);
        list.Sort((a, b) => b.Changed.CompareTo(a.Changed));
        return list;
    }

    /// <summary>Starts a new line-up with the sheet as it first opens, and makes it the open one.</summary>
    public string New()
    {
        var id = NewId();
        var lineup = new Lineup { Name = $"Line-up {DateTime.Now.ToString("d MMM HH:mm", System.Globalization.CultureInfo.InvariantCulture)}", Changed = DateTime.UtcNow };
        _entries[id] = LineupEntry.Of(id, lineup);
        _writer.Write(id + Extension, lineup);
        Switch(id);
        return id;
    }

    /// <summary>A copy of <paramref name="id"/> under a new name; it becomes the open one. Null when the line-up cannot be read.</summary>
    public string? Duplicate(string id)
    {
        var (lineup, problem) = ReadLatest(id);
        if (lineup is null)
        {
            _log.Warning($"The line-up {id} cannot be copied: {problem}");
            return null;
        }
        var copyId = NewId();
        var copy = lineup with { Name = $"{NameOr(lineup)} (copy)", Changed = DateTime.UtcNow };
        _entries[copyId] = LineupEntry.Of(copyId, copy);
        _writer.Write(copyId + Extension, copy);
        Switch(copyId);
        return copyId;
    }

    /// <summary>Gives <paramref name="id"/> a new name; false when it cannot be read.</summary>
    public bool Rename(string id, string name)
    {
        name = name.Trim();
        if (name.Length == 0) return false;
        if (name.Length > LineupFile.MaxNameLength) name = name[..LineupFile.MaxNameLength];
        var (lineup, _) = ReadLatest(id);
        if (lineup is null) return false;
        var renamed = lineup with { Name = name };
        _renamed[id] = name;
        _entries[id] = LineupEntry.Of(id, renamed);
        _writer.Write(id + Extension, renamed);
        return true;
    }

    /// <summary>
    /// Moves <paramref name="id"/> out of the list, keeping its file so <see cref="Restore"/>
    /// can bring it back. Deleting the open line-up opens the last changed one left, or a new one.
    /// </summary>
    public bool Delete(string id)
    {
        WaitForWrites();
        try
        {
            if (!_shelf.Rename(id + Extension, id + DeletedExtension))
            {
                _shelf.Delete(id + DeletedExtension);
                _shelf.Rename(id + Extension, id + DeletedExtension);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not delete the line-up {id} in {_shelf.Location}: {e.Message}");
            return false;
        }
        _entries.Remove(id);
        if (id == CurrentId)
        {
            var next = List().FirstOrDefault(e => e.Problem is null);
            if (next is null) New();
            else Switch(next.Id);
        }
        return true;
    }

    /// <summary>Brings back a line-up deleted in this run, and opens it.</summary>
    public bool Restore(string id)
    {
        try
        {
            if (!_shelf.Rename(id + DeletedExtension, id + Extension)) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not bring back the line-up {id} in {_shelf.Location}: {e.Message}");
            return false;
        }
        Switch(id);
        return true;
    }

    /// <summary>Makes <paramref name="id"/> the open line-up; false (and nothing changed) when it cannot be read.</summary>
    public bool Open(string id, out string? problem)
    {
        (var lineup, problem) = ReadLatest(id);
        if (lineup is null) return false;
        Switch(id);
        return true;
    }

    /// <summary>
    /// Takes in a line-up file from outside as a new line-up and opens it; nothing kept changes.
    /// Null, with the problem, when the bytes are no line-up this program can open.
    /// </summary>
    public string? Import(ReadOnlySpan<byte> bytes, string fileName, out string? problem)
    {
        (var lineup, problem) = LineupFile.Parse(bytes);
        if (lineup is null) return null;
        // A file from outside shows its pictures whole, or is not taken in.
        if (lineup.Pictures.Any(p => p.ToTexture() is null))
        {
            problem = "its picture is damaged";
            return null;
        }
        var name = lineup.Name.Trim().Length > 0 ? lineup.Name.Trim() : Path.GetFileNameWithoutExtension(fileName).Trim();
        if (name.Length > LineupFile.MaxNameLength) name = name[..LineupFile.MaxNameLength];
        lineup = lineup with { Name = name, Changed = DateTime.UtcNow };
        var id = NewId();
        _entries[id] = LineupEntry.Of(id, lineup);
        _writer.Write(id + Extension, lineup);
        Switch(id);
        return id;
    }

    /// <summary>The open line-up as a file to send: what it holds now, the picture's copy included.</summary>
    public (byte[]? bytes, string name, string? problem) Export()
    {
        var (lineup, problem) = ReadLatest(CurrentId);
        lineup ??= problem == Gone ? new Lineup() : null;
        return lineup is null ? (null, "", problem) : (LineupFile.ToBytes(lineup with { Name = NameOfCurrent() }), NameOfCurrent(), null);
    }

    /// <summary>The open line-up's name, as the list shows it.</summary>
    public string NameOfCurrent()
    {
        if (_entries.TryGetValue(CurrentId, out var entry)) return entry.Name;
        return _currentName ??= ReadLatest(CurrentId).lineup is { } lineup ? NameOr(lineup) : "New line-up";
    }

    /// <summary>The name a list shows: the fan's, or the team's, or a plain one.</summary>
    public static string NameOr(Lineup lineup) =>
        lineup.Name.Length > 0 ? lineup.Name : lineup.TextOf(SheetControls.TeamNamePath) is { Length: > 0 } team ? team : "Line-up";

    /// <summary>
    /// Makes <paramref name="lineup"/> what the open line-up holds and what the sheet puts back
    /// when it opens next, with its controls shown as in <paramref name="view"/>: for an undo
    /// that the sheet can only show by starting afresh.
    /// </summary>
    public void Reopen(Lineup lineup, IReadOnlyList<(string path, bool shown)> view)
    {
        _reopen = lineup;
        _reopenView = view;
        Keep(lineup);
    }

    /// <summary>How the controls were shown before the sheet started afresh; null after a plain open.</summary>
    public IReadOnlyList<(string path, bool shown)>? TakeView()
    {
        var view = _reopenView;
        _reopenView = null;
        return view;
    }

    /// <summary>The undo steps of the line-up <paramref name="id"/>; they last as long as the program.</summary>
    public LineupHistory HistoryOf(string id)
    {
        if (!_histories.TryGetValue(id, out var history)) _histories[id] = history = new LineupHistory();
        return history;
    }

    /// <summary>Blocks until every line-up handed over is on disk.</summary>
    public void WaitForWrites() => _writer.Drain();

    /// <summary>The line-up as last handed over (its write may be on its way), else as on the shelf.</summary>
    private (Lineup? lineup, string? problem) ReadLatest(string id)
    {
        if (_writer.Pending(id + Extension) is { } pending) return (pending, null);
        var (lineup, problem) = Read(id);
        return lineup is null && problem is null ? (null, Gone) : (lineup, problem);
    }

    /// <summary>The line-up kept under <paramref name="id"/>: it, or why it cannot be read, or neither when there is none.</summary>
    private (Lineup? lineup, string? problem) Read(string id)
    {
        byte[]? bytes;
        try
        {
            bytes = _shelf.Read(id + Extension, LineupFile.MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"it could not be read ({e.Message})");
        }
        return bytes is null ? (null, null) : LineupFile.Parse(bytes);
    }

    private void Switch(string id)
    {
        if (id == CurrentId) return;
        CurrentId = id;
        _currentName = null;
        try
        {
            _shelf.Replace(CurrentFile, stream => stream.Write(Encoding.UTF8.GetBytes(id)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not note which line-up is open in {_shelf.Location}: {e.Message}");
        }
    }

    private string? ReadCurrentId()
    {
        try
        {
            var bytes = _shelf.Read(CurrentFile, 64);
            var id = bytes is null ? "" : Encoding.UTF8.GetString(bytes).Trim();
            return IsId(id) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string NewId()
    {
        var taken = SafeNames();
        string id;
        // A file name, not a secret: the cryptographic generator would load the system's TLS
        // library (four megabytes) at start for it.
        do id = Random.Shared.GetHexString(12, lowercase: true);
        while (taken.Contains(id + Extension));
        return id;
    }

    private HashSet<string> SafeNames()
    {
        try
        {
            return _shelf.Names(Extension).ToHashSet(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>Twelve lower-case hex digits: a name of this program's own, never a path.</summary>
    private static bool IsId(string id) => id.Length == 12 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
