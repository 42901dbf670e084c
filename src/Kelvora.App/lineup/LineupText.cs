using System.Globalization;
using System.Numerics;
using System.Text;

namespace Kelvora.App.Lineups;

/// <summary>
/// A line-up as plain text for a chat or a forum, and the other way: a list of players pasted
/// from one. The text reads top to bottom as a team sheet does: the keeper, the defence, the
/// midfield, the attack.
/// </summary>
public static class LineupText
{
    public const int Players = 11;

    /// <summary>One player as the sheet shows him: shirt number, name, and where he stands (world units, up is forward).</summary>
    public readonly record struct Player(string Number, string Name, Vector2 At);

    private static readonly string[] LineNames = ["GK", "DEF", "MID", "ATT"];

    /// <summary>
    /// The team and its formation on the first line, then a line each for the keeper, the
    /// defence, the midfield and the attack, each line left to right as the players stand.
    /// The formation's first number is the defence, its last the attack, the rest midfield.
    /// </summary>
    public static string Write(string team, string formation, string coach, IReadOnlyList<Player> players)
    {
        var text = new StringBuilder();
        text.Append(team.Trim().Length > 0 ? team.Trim() : "Line-up").Append(" \u2014 ").AppendLine(formation);
        var counts = formation.Split('-').Select(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0).ToArray();
        int outfield = players.Count - 1;
        int defence = counts.Length >= 2 ? counts[0] : outfield, attack = counts.Length >= 2 ? counts[^1] : 0;
        if (defence + attack > outfield) (defence, attack) = (outfield, 0);
        // Back to front by where each stands, so a dragged player is in the line he was dragged to.
        var field = players.Skip(1).OrderBy(p => p.At.Y).ToList();
        var lines = new[]
        {
            players.Take(1).ToList(),
            field.Take(defence).ToList(),
            field.Skip(defence).Take(outfield - defence - attack).ToList(),
            field.Skip(outfield - attack).ToList(),
        };
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Count == 0) continue;
            text.Append(LineNames[i]).Append(": ").AppendJoin(", ", lines[i].OrderBy(p => p.At.X).Select(Describe)).AppendLine();
        }
        if (coach.Trim().Length > 0) text.Append("Coach: ").AppendLine(coach.Trim());
        return text.ToString();
    }

    /// <summary>
    /// Up to eleven players from pasted text, in order: one a line ("9 Haaland", "Haaland 9", a
    /// name alone or a number alone, the other left as it is), or the lines of
    /// <see cref="Write"/> split at their commas.
    /// Other lines of <see cref="Write"/> (the title, the coach) and empty lines are passed over.
    /// </summary>
    public static IReadOnlyList<(string? number, string? name)> Read(string text)
    {
        var players = new List<(string?, string?)>();
        foreach (var raw in text.Replace("\r", "").Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.Contains(" \u2014 ", StringComparison.Ordinal)) continue;
            int colon = line.IndexOf(':');
            if (colon >= 0)
            {
                if (!LineNames.Contains(line[..colon].Trim(), StringComparer.OrdinalIgnoreCase)) continue;
                foreach (var part in line[(colon + 1)..].Split(',')) Add(players, part);
            }
            else Add(players, line);
            if (players.Count >= Players) break;
        }
        return players.Take(Players).ToList();
    }

    private static void Add(List<(string?, string?)> players, string part)
    {
        var words = part.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return;
        // A number first or last, up to three digits (a shirt number), a dot after it allowed: "9.", "9 Haaland".
        static string? Number(string word)
        {
            var w = word.TrimEnd('.');
            return w.Length is > 0 and <= 3 && w.All(char.IsAsciiDigit) ? w : null;
        }
        if (words.Length > 1 && Number(words[0]) is { } first) players.Add((first, string.Join(' ', words[1..])));
        else if (words.Length > 1 && Number(words[^1]) is { } last) players.Add((last, string.Join(' ', words[..^1])));
        else if (words.Length == 1 && Number(words[0]) is { } alone) players.Add((alone, null));
        else players.Add((null, string.Join(' ', words)));
    }

    private static string Describe(Player p) => p.Number.Trim().Length > 0 ? $"{p.Number.Trim()} {p.Name.Trim()}" : p.Name.Trim();
}
