using System.Security.Cryptography;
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
    private const string CurrentFile = "current";

    private readonly ILineupShelf _shelf;
    private readonly DebugLog _log;
    private readonly LineupWriter _writer;
    private readonly Dictionary<string, LineupHistory> _histories = new(StringComparer.Ordinal);
    private Lineup? _reopen;
    private IReadOnlyList<(string path, bool shown)>? _reopenView;

    public LineupLibrary(ILineupShelf shelf, DebugLog log)
    {
        _shelf = shelf;
        _log = log;
        _writer = new LineupWriter(shelf, log);
        CurrentId = ReadCurrentId() ?? "";
        if (CurrentId == "") Switch(NewId());
    }

    /// <summary>The line-up the sheet shows and keeps.</summary>
    public string CurrentId { get; private set; }

    /// <summary>
    /// The open line-up as kept, or a new one when there is none yet. A file that cannot be
    /// read is left where it is, and the sheet starts a new line-up beside it.
    /// </summary>
    public Lineup OpenCurrent()
    {
        if (_reopen is { } reopen)
        {
            _reopen = null;
            return reopen;
        }
        var (lineup, problem) = Read(CurrentId);
        if (lineup is not null) return lineup;
        if (problem is not null)
        {
            _log.Warning($"The line-up {CurrentId} in {_shelf.Location} cannot be opened: {problem}. It is left as it is and a new line-up is started.");
            Switch(NewId());
        }
        return new Lineup { Changed = DateTime.UtcNow };
    }

    /// <summary>Hands the open line-up's latest state to the writer; costs the caller only the hand-over.</summary>
    public void Keep(Lineup lineup) => _writer.Write(CurrentId + Extension, lineup);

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
        CurrentId = id;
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
        do id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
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
