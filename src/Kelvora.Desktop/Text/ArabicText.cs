using System.Text;

namespace Kelvora.Desktop.Text;

/// <summary>
/// Arabic as the screen shows it: each letter in the form its neighbours join it in (the
/// presentation forms that Arabic faces carry), lam and alef as one ligature, and right-to-left
/// runs laid out in display order, so a glyph-by-glyph drawer draws a name joined up and the
/// right way round. Text without right-to-left letters comes back as it is.
/// </summary>
internal static class ArabicText
{
    private enum Joining : byte
    {
        None,
        /// <summary>Joins the letter before it only (alef, dal, reh, waw...): isolated and final forms.</summary>
        Right,
        /// <summary>Joins on both sides: isolated, final, initial and medial forms.</summary>
        Dual,
        /// <summary>The tatweel: joins both sides, has no forms of its own.</summary>
        Causing,
    }

    // U+0621 to U+064A: the joining of each letter and its isolated form in Presentation Forms-B
    // (the final, initial and medial forms follow it); 0 where there is none.
    private static readonly (Joining join, int form)[] Letters = BuildLetters();

    private static readonly Dictionary<string, string> Shaped = new();
    private static readonly object Gate = new();

    /// <summary>The text in display order with its Arabic letters joined; the same string when it has no right-to-left letters.</summary>
    public static string Visual(string text)
    {
        if (!HasRightToLeft(text)) return text;
        lock (Gate)
        {
            if (Shaped.TryGetValue(text, out var done)) return done;
            // Names and labels are few; a text typed letter by letter leaves its steps behind.
            if (Shaped.Count > 512) Shaped.Clear();
            var visual = string.Join('\n', text.Split('\n').Select(line => Layout(line).Text));
            Shaped[text] = visual;
            return visual;
        }
    }

    /// <summary>
    /// One line in display order, and where each of its characters went: the index in
    /// <see cref="Text"/> of the glyph that shows character i (lam and alef share their ligature),
    /// and whether character i lies in a right-to-left run.
    /// </summary>
    public readonly record struct Line(string Text, int[] Place, bool[] RightToLeft);

    /// <summary>A line (no '\n') joined and laid out as <see cref="Visual"/> draws it, with its characters' places.</summary>
    public static Line Layout(string line)
    {
        var (joined, joinedAt) = Join(line);
        var (visual, visualAt, rightToLeft) = Reorder(joined);
        var place = new int[line.Length];
        var rtl = new bool[line.Length];
        for (int i = 0; i < line.Length; i++)
        {
            place[i] = visualAt[joinedAt[i]];
            rtl[i] = rightToLeft[joinedAt[i]];
        }
        return new Line(visual, place, rtl);
    }

    /// <summary>Whether the text has right-to-left letters, which <see cref="Visual"/> lays out in display order.</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (var c in text)
            if (IsRightToLeft(c)) return true;
        return false;
    }

    private static bool IsRightToLeft(int c) => c is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    private static Joining JoiningOf(int c) => c switch
    {
        >= 0x0621 and <= 0x064A => Letters[c - 0x0621].join,
        _ => Joining.None,
    };

    // Harakat and other marks sit on their letter and leave the joining alone.
    private static bool IsTransparent(int c) => c is >= 0x064B and <= 0x065F or 0x0670 or >= 0x06D6 and <= 0x06ED;

    /// <summary>Each letter in its joined form, in logical order, and the index in it of each character of <paramref name="line"/>.</summary>
    private static (string joined, int[] at) Join(string line)
    {
        var chars = line.ToCharArray();
        var at = new int[chars.Length];
        var result = new StringBuilder(line.Length);
        for (int i = 0; i < chars.Length; i++)
        {
            int c = chars[i];
            at[i] = result.Length;
            var join = JoiningOf(c);
            if (join is Joining.None or Joining.Causing)
            {
                result.Append((char)c);
                continue;
            }
            int prev = Neighbour(chars, i, -1), next = Neighbour(chars, i, +1);
            bool joinsBefore = prev >= 0 && JoiningOf(chars[prev]) is Joining.Dual or Joining.Causing;
            // Lam and a following alef become one ligature.
            if (c == 0x0644 && next >= 0 && LamAlef(chars[next]) is var ligature and > 0)
            {
                result.Append((char)(ligature + (joinsBefore ? 1 : 0)));
                for (int k = i + 1; k < next; k++)
                {
                    at[k] = result.Length;
                    result.Append(chars[k]);
                }
                at[next] = at[i];
                i = next;
                continue;
            }
            bool joinsAfter = join == Joining.Dual && next >= 0 && JoiningOf(chars[next]) is not Joining.None;
            int form = Letters[c - 0x0621].form;
            if (form == 0)
            {
                result.Append((char)c);
                continue;
            }
            int offset = (joinsBefore, joinsAfter) switch
            {
                (false, false) => 0,
                (true, false) => 1,
                (false, true) => 2,
                _ => 3,
            };
            if (join == Joining.Right) offset = Math.Min(offset, 1);
            result.Append((char)(form + offset));
        }
        return (result.ToString(), at);
    }

    /// <summary>The index of the nearest letter before or after <paramref name="i"/>, marks skipped; -1 when none.</summary>
    private static int Neighbour(char[] chars, int i, int step)
    {
        for (int k = i + step; k >= 0 && k < chars.Length; k += step)
            if (!IsTransparent(chars[k])) return JoiningOf(chars[k]) == Joining.None ? -1 : k;
        return -1;
    }

    private static int LamAlef(int alef) => alef switch
    {
        0x0622 => 0xFEF5,
        0x0623 => 0xFEF7,
        0x0625 => 0xFEF9,
        0x0627 => 0xFEFB,
        _ => 0,
    };

    /// <summary>
    /// Lays a line out left to right: runs of right-to-left letters (with the spaces and marks
    /// between them) are reversed, and in a line that starts right to left the runs are too.
    /// Also gives where each character went and whether its run is right to left.
    /// </summary>
    private static (string visual, int[] at, bool[] rightToLeft) Reorder(string line)
    {
        var runs = new List<(int start, int end, bool rtl)>();
        int start = 0;
        bool? current = null;
        for (int i = 0; i < line.Length; i++)
        {
            bool? strong = IsRightToLeft(line[i]) ? true : char.IsLetterOrDigit(line[i]) ? false : null;
            if (strong is null || strong == current) continue;
            if (current is not null)
            {
                // Neutral characters between two runs go with the run before them.
                runs.Add((start, i, current.Value));
                start = i;
            }
            current = strong;
        }
        runs.Add((start, line.Length, current ?? false));
        if (runs[0].rtl) runs.Reverse();

        var visual = new StringBuilder(line.Length);
        var at = new int[line.Length];
        var rightToLeft = new bool[line.Length];
        foreach (var (from, to, rtl) in runs)
        {
            if (!rtl)
            {
                for (int i = from; i < to; i++) Put(i, false);
                continue;
            }
            // Letter by letter from the run's end; a mark (or a surrogate's second half) stays after its letter, so the drawer puts it over the letter.
            int end = to;
            while (end > from)
            {
                int cluster = end - 1;
                while (cluster > from && (IsTransparent(line[cluster]) || char.IsLowSurrogate(line[cluster]))) cluster--;
                for (int i = cluster; i < end; i++) Put(i, true);
                end = cluster;
            }
        }
        return (visual.ToString(), at, rightToLeft);

        void Put(int i, bool rtl)
        {
            at[i] = visual.Length;
            rightToLeft[i] = rtl;
            visual.Append(line[i]);
        }
    }

    private static (Joining, int)[] BuildLetters()
    {
        var letters = new (Joining, int)[0x064A - 0x0621 + 1];
        void Set(int c, Joining join, int form) => letters[c - 0x0621] = (join, form);
        Set(0x0621, Joining.None, 0);
        // Alef madda to yeh with hamza, in the order of their forms.
        (int c, Joining j)[] run =
        [
            (0x0622, Joining.Right), (0x0623, Joining.Right), (0x0624, Joining.Right), (0x0625, Joining.Right),
            (0x0626, Joining.Dual), (0x0627, Joining.Right), (0x0628, Joining.Dual), (0x0629, Joining.Right),
            (0x062A, Joining.Dual), (0x062B, Joining.Dual), (0x062C, Joining.Dual), (0x062D, Joining.Dual),
            (0x062E, Joining.Dual), (0x062F, Joining.Right), (0x0630, Joining.Right), (0x0631, Joining.Right),
            (0x0632, Joining.Right), (0x0633, Joining.Dual), (0x0634, Joining.Dual), (0x0635, Joining.Dual),
            (0x0636, Joining.Dual), (0x0637, Joining.Dual), (0x0638, Joining.Dual), (0x0639, Joining.Dual),
            (0x063A, Joining.Dual),
        ];
        int form = 0xFE81;
        foreach (var (c, j) in run)
        {
            Set(c, j, form);
            form += j == Joining.Dual ? 4 : 2;
        }
        Set(0x0640, Joining.Causing, 0);
        (int c, Joining j)[] rest =
        [
            (0x0641, Joining.Dual), (0x0642, Joining.Dual), (0x0643, Joining.Dual), (0x0644, Joining.Dual),
            (0x0645, Joining.Dual), (0x0646, Joining.Dual), (0x0647, Joining.Dual), (0x0648, Joining.Right),
            (0x0649, Joining.Right), (0x064A, Joining.Dual),
        ];
        form = 0xFED1;
        foreach (var (c, j) in rest)
        {
            Set(c, j, form);
            form += j == Joining.Dual ? 4 : 2;
        }
        return letters;
    }
}
