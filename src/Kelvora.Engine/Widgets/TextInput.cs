using System.Globalization;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Input;

namespace Kelvora.Engine.Widgets;

/// <summary>
/// A one-line text field. <see cref="Changed"/> tells every edit, <see cref="EditEnded"/> the
/// end of editing (Enter, Escape, Tab, a click elsewhere). Caret and selection are indexes into
/// the text that always sit on whole characters, so an emoji is never split.
/// </summary>
public sealed class TextInput : Selectable
{
    private string _text = "";
    private string _placeholder = "";
    private int _caret;
    private int _anchor;

    public TextInput()
    {
        Changed = new WidgetEvent<string>(this, nameof(Changed));
        EditEnded = new WidgetEvent<string>(this, nameof(EditEnded));
    }

    public WidgetEvent<string> Changed { get; }
    public WidgetEvent<string> EditEnded { get; }

    public RgbaF TextColor { get; set; } = RgbaF.Black;
    public RgbaF PlaceholderColor { get; set; } = new(0.45f, 0.45f, 0.5f, 1f);
    public RgbaF BackgroundColor { get; set; } = RgbaF.White;
    public FontRef Font { get; set; } = FontRef.Default;
    public float FontSize { get; set; } = 40;
    public TextAlign Alignment { get; set; } = TextAlign.Left;

    /// <summary>The limit of a field that sets none: far past any name, short enough to edit at once.</summary>
    public const int DefaultCharacterLimit = 1000;

    /// <summary>The most characters it holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; } = DefaultCharacterLimit;

    /// <summary>The current text; setting a different one tells <see cref="Changed"/>.</summary>
    public string Text
    {
        get => _text;
        set
        {
            var v = Limit(OneLine(value ?? ""));
            if (v == _text) return;
            _text = v;
            _caret = _anchor = _text.Length;
            Owner.MarkChanged();
            Changed.Fire(_text);
        }
    }

    public string Placeholder { get => _placeholder; set => Set(ref _placeholder, value ?? ""); }

    public int Caret => _caret;

    /// <summary>How far the host last drew the text shifted left, in canvas pixels (see <see cref="TextInputLayout.Scroll"/>).</summary>
    public float DrawnScroll { get; set; }
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public bool HasSelection => _caret != _anchor;
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(OneLine(value ?? ""));
        _caret = _anchor = _text.Length;
        Owner.MarkChanged();
    }

    /// <summary>
    /// <paramref name="text"/> as one line, the way a field holds it: line breaks and tabs become
    /// spaces (a Windows line end one space), other control characters are dropped.
    /// </summary>
    public static string OneLine(string text)
    {
        int first = text.AsSpan().IndexOfAny(NotOneLine);
        if (first < 0) return text;
        var line = new System.Text.StringBuilder(text.Length).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') continue;
            if (c is '\r' or '\n' or '\t' or '\u0085' or '\u2028' or '\u2029') line.Append(' ');
            else if (!char.IsControl(c)) line.Append(c);
        }
        return line.ToString();
    }

    /// <summary>Every control character (C0, DEL, C1) and the Unicode line and paragraph separators.</summary>
    private static readonly System.Buffers.SearchValues<char> NotOneLine = System.Buffers.SearchValues.Create(
        string.Concat(Enumerable.Range(0, 0xA0).Where(c => char.IsControl((char)c)).Select(c => (char)c)) + "\u2028\u2029");

    /// <summary>Puts the caret at <paramref name="index"/> (snapped to a character), extending the selection or not.</summary>
    public void MoveCaret(int index, bool select = false)
    {
        _caret = Snap(Math.Clamp(index, 0, _text.Length));
        if (!select) _anchor = _caret;
        Owner.MarkChanged();
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        Owner.MarkChanged();
    }

    /// <summary>Types <paramref name="typed"/> over the selection, up to the character limit.</summary>
    public void Insert(string typed)
    {
        typed = OneLine(typed);
        string head = _text[..SelectionStart], tail = _text[SelectionEnd..];
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - Length(head) - Length(tail);
            typed = room <= 0 ? "" : Take(typed, room);
        }
        Replace(head, typed, tail);
    }

    /// <summary>
    /// Handles one key while focused; returns false for keys it leaves to others (Tab, Enter, Escape).
    /// <paramref name="stops"/> are where the host draws the caret at each index when the text
    /// has right-to-left letters (see <see cref="ITextMeasurer.CaretStops"/>): the arrows then
    /// move the caret the way they point on the screen.
    /// </summary>
    internal bool HandleKey(KeyPress key, IClipboard clipboard, float[]? stops = null)
    {
        if (stops is { Length: var n } && n == _text.Length + 1 && key.Key is Key.Left or Key.Right)
        {
            MoveOnScreen(key, stops);
            return true;
        }
        switch (key.Key)
        {
            case Key.Backspace:
                if (HasSelection) Replace(_text[..SelectionStart], "", _text[SelectionEnd..]);
                else if (_caret > 0)
                {
                    int from = key.Control ? WordStart(_caret) : PreviousBoundary(_caret);
                    Replace(_text[..from], "", _text[_caret..]);
                }
                return true;
            case Key.Delete:
                if (HasSelection) Replace(_text[..SelectionStart], "", _text[SelectionEnd..]);
                else if (_caret < _text.Length)
                {
                    int to = key.Control ? WordEnd(_caret) : NextBoundary(_caret);
                    Replace(_text[.._caret], "", _text[to..], _caret);
                }
                return true;
            case Key.Left:
                if (HasSelection && !key.Shift) MoveCaret(SelectionStart);
                else MoveCaret(key.Control ? WordStart(_caret) : PreviousBoundary(_caret), key.Shift);
                return true;
            case Key.Right:
                if (HasSelection && !key.Shift) MoveCaret(SelectionEnd);
                else MoveCaret(key.Control ? WordEnd(_caret) : NextBoundary(_caret), key.Shift);
                return true;
            case Key.Home:
                MoveCaret(0, key.Shift);
                return true;
            case Key.End:
                MoveCaret(_text.Length, key.Shift);
                return true;
            case Key.A when key.Control:
                SelectAll();
                return true;
            case Key.C when key.Control:
                if (HasSelection) clipboard.Text = SelectedText;
                return true;
            case Key.X when key.Control:
                if (HasSelection)
                {
                    clipboard.Text = SelectedText;
                    Replace(_text[..SelectionStart], "", _text[SelectionEnd..]);
                }
                return true;
            case Key.V when key.Control:
                var pasted = clipboard.Text;
                if (!string.IsNullOrEmpty(pasted)) Insert(pasted);
                return true;
            default:
                return false;
        }
    }

    /// <summary>An arrow in text drawn partly right to left: the caret goes to the next place on the screen that way.</summary>
    private void MoveOnScreen(KeyPress key, float[] stops)
    {
        int way = key.Key == Key.Left ? -1 : 1;
        if (key.Control)
        {
            // By words: in a line that starts right to left, leftwards is onwards through the text.
            bool onwards = (stops[0] > stops[_text.Length]) == (way < 0);
            MoveCaret(onwards ? WordEnd(_caret) : WordStart(_caret), key.Shift);
            return;
        }
        if (HasSelection && !key.Shift)
        {
            int start = SelectionStart, end = SelectionEnd;
            MoveCaret((stops[end] - stops[start]) * way > 0 ? end : start);
            return;
        }
        float from = stops[_caret];
        int best = _caret;
        float bestGap = float.MaxValue;
        for (int b = 0; ; b = NextBoundary(b))
        {
            float gap = (stops[b] - from) * way;
            // Two places drawn at the same spot (where runs meet): the one nearer in the text.
            if (gap > 0.01f && (gap < bestGap - 0.01f || (gap < bestGap + 0.01f && Math.Abs(b - _caret) < Math.Abs(best - _caret))))
                (best, bestGap) = (b, gap);
            if (b >= _text.Length) break;
        }
        MoveCaret(best, key.Shift);
    }

    internal void EndEdit() => EditEnded.Fire(_text);

    private void Replace(string head, string middle, string tail, int? caret = null)
    {
        var v = head + middle + tail;
        _caret = _anchor = caret ?? head.Length + middle.Length;
        if (v == _text)
        {
            Owner.MarkChanged();
            return;
        }
        _text = v;
        Owner.MarkChanged();
        Changed.Fire(_text);
    }

    private string Limit(string value) => CharacterLimit > 0 && Length(value) > CharacterLimit ? Take(value, CharacterLimit) : value;

    private static int Length(string s) => new StringInfo(s).LengthInTextElements;

    private static string Take(string s, int elements)
    {
        int i = 0;
        for (int n = 0; n < elements && i < s.Length; n++) i += StringInfo.GetNextTextElementLength(s, i);
        return s[..i];
    }

    private int NextBoundary(int i) => i >= _text.Length ? _text.Length : i + StringInfo.GetNextTextElementLength(_text, i);

    private int PreviousBoundary(int i)
    {
        int prev = 0;
        for (int j = 0; j < i;)
        {
            prev = j;
            j += StringInfo.GetNextTextElementLength(_text, j);
        }
        return prev;
    }

    private int Snap(int i)
    {
        int j = 0;
        while (j < i)
        {
            int next = j + StringInfo.GetNextTextElementLength(_text, j);
            if (next > i) return j;
            j = next;
        }
        return j;
    }

    private int WordStart(int i)
    {
        while (i > 0 && char.IsWhiteSpace(_text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1])) i--;
        return i;
    }

    private int WordEnd(int i)
    {
        while (i < _text.Length && char.IsWhiteSpace(_text[i])) i++;
        while (i < _text.Length && !char.IsWhiteSpace(_text[i])) i++;
        return i;
    }
}

/// <summary>The machine's clipboard for text.</summary>
public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>A clipboard that lives only in this process: for tests and machines without one.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

/// <summary>How wide the host draws a text: for placing the caret where a click lands.</summary>
public interface ITextMeasurer
{
    float Width(FontRef font, float size, string text);

    /// <summary>
    /// Where the host draws the caret at each index of a line, 0 to its length, from the line's
    /// left edge; null when the line runs left to right, so the width of the text before the
    /// caret says where it is. Right-to-left letters run the other way.
    /// </summary>
    float[]? CaretStops(FontRef font, float size, string line) => null;
}
