using System.Security.Cryptography;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Storage;

namespace Kelvora.App.Lineups;

/// <summary>
/// The fan's line-ups: one file each in a folder of their own, and which one is open. Reads
/// happen on the caller's thread; the open line-up's changes are written off it.
/// </summary>
public sealed class LineupLibrary
{
    public const string Extension = ".json";
    private const string CurrentFile = "current";

    private readonly DebugLog _log;
    private readonly LineupWriter _writer;

    public LineupLibrary(string folder, DebugLog log)
    {
        Folder = Path.GetFullPath(folder);
        _log = log;
        _writer = new LineupWriter(log);
        CurrentId = ReadCurrentId() ?? "";
        if (CurrentId == "") Switch(NewId());
    }

    public string Folder { get; }

    /// <summary>The line-up the sheet shows and keeps.</summary>
    public string CurrentId { get; private set; }

    public string PathOf(string id) => Path.Combine(Folder, id + Extension);

    /// <summary>
    /// The open line-up as kept, or a new one when there is none yet. A file that cannot be
    /// read is left where it is and the sheet starts a new line-up beside it.
    /// </summary>
    public Lineup OpenCurrent()
    {
        var path = PathOf(CurrentId);
        if (!File.Exists(path)) return New();
        var (lineup, problem) = LineupFile.Read(path);
        if (lineup is not null) return lineup;
        _log.Warning($"The line-up in {path} cannot be opened: {problem}. It is left as it is and a new line-up is started.");
        Switch(NewId());
        return New();
    }

    /// <summary>Hands the open line-up's latest state to the writer; costs the caller only the hand-over.</summary>
    public void Keep(Lineup lineup) => _writer.Write(PathOf(CurrentId), lineup);

    /// <summary>Blocks until every line-up handed over is on disk.</summary>
    public void WaitForWrites() => _writer.Drain();

    private static Lineup New() => new() { Changed = DateTime.UtcNow };

    private void Switch(string id)
    {
        CurrentId = id;
        try
        {
            SafeFile.Write(Path.Combine(Folder, CurrentFile), stream => stream.Write(System.Text.Encoding.UTF8.GetBytes(id)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not note which line-up is open in {Folder}: {e.Message}");
        }
    }

    private string? ReadCurrentId()
    {
        try
        {
            var id = File.ReadAllText(Path.Combine(Folder, CurrentFile)).Trim();
            return IsId(id) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string NewId()
    {
        string id;
        do id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        while (File.Exists(PathOf(id)));
        return id;
    }

    /// <summary>Twelve lower-case hex digits: a name of this program's own, never a path.</summary>
    private static bool IsId(string id) => id.Length == 12 && id.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
