namespace Kelvora.App.Lineups;

/// <summary>What the list of line-ups shows of one: its name, when it changed, where its players stand.</summary>
public sealed record LineupEntry(string Id, string Name, DateTime Changed, IReadOnlyList<LineupPlace> Places, string? Problem = null)
{
    public static LineupEntry Of(string id, Lineup lineup) => new(id, LineupLibrary.NameOr(lineup), lineup.Changed, lineup.Places);

    /// <summary>A file that cannot be opened: listed, so the fan sees it is there, with why.</summary>
    public static LineupEntry Damaged(string id, string problem) => new(id, "Damaged line-up", DateTime.MinValue, [], problem);
}
