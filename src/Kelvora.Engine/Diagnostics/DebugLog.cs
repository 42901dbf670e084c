namespace Kelvora.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go: the console, a file, memory for tests.</summary>
public interface ILogSink
{
    /// <summary>A new line, said for the first time in a row.</summary>
    void Write(LogLevel level, string text);

    /// <summary>The line before was said <paramref name="count"/> times in a row in all.</summary>
    void Repeated(LogLevel level, string text, int count);

    /// <summary>True: told the count at every repeat (memory); false: once, when the run ends.</summary>
    bool LiveRepeats => false;
}

/// <summary>
/// The developer's log. Identical consecutive lines fold into one with a count, so an error
/// repeated every frame costs one line, not sixty a second.
/// </summary>
public sealed class DebugLog
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _gate = new();
    private LogLevel _lastLevel;
    private string? _lastText;
    private int _lastCount;

    public DebugLog(params ILogSink[] sinks) => _sinks.AddRange(sinks);

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks.Add(sink);
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        lock (_gate)
        {
            if (_lastText is not null && level == _lastLevel && text == _lastText)
            {
                _lastCount++;
                foreach (var sink in _sinks)
                    if (sink.LiveRepeats) sink.Repeated(level, text, _lastCount);
                return;
            }
            EndRun();
            _lastLevel = level;
            _lastText = text;
            _lastCount = 1;
            foreach (var sink in _sinks) sink.Write(level, text);
        }
    }

    /// <summary>Reports a pending run of repeats; call before the program ends.</summary>
    public void Flush()
    {
        lock (_gate)
        {
            EndRun();
            _lastText = null;
        }
    }

    private void EndRun()
    {
        if (_lastText is null || _lastCount < 2) return;
        foreach (var sink in _sinks)
            if (!sink.LiveRepeats) sink.Repeated(_lastLevel, _lastText, _lastCount);
        _lastCount = 1;
    }
}

/// <summary>Keeps every line in memory, repeats folded into a count: for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries => _entries;

    public bool LiveRepeats => true;

    public void Write(LogLevel level, string text) => _entries.Add(new LogEntry(level, text, 1));

    public void Repeated(LogLevel level, string text, int count)
    {
        if (_entries.Count > 0 && _entries[^1].Text == text && _entries[^1].Level == level)
            _entries[^1] = _entries[^1] with { Count = count };
    }

    public IEnumerable<LogEntry> Of(LogLevel level) => _entries.Where(e => e.Level == level);

    public void Clear() => _entries.Clear();
}

public readonly record struct LogEntry(LogLevel Level, string Text, int Count);

/// <summary>Standard error, one line each, with the level in front.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string text) => Console.Error.WriteLine(Format(level, text));

    public void Repeated(LogLevel level, string text, int count) =>
        Console.Error.WriteLine($"{Prefix(level)} (the line above {count} times in all)");

    /// <summary>
    /// The line as a terminal or a log file gets it. Texts from outside (addresses, file names,
    /// a server's answer) reach the log, so control characters are written as escapes: an ESC
    /// could restyle the terminal, a CR or LF could forge a line of the log.
    /// </summary>
    public static string Format(LogLevel level, string text) => $"{Prefix(level)} {Escape(text)}";

    private static string Escape(string text)
    {
        if (!text.AsSpan().ContainsAnyInRange('\u0000', '\u001F') && !text.AsSpan().ContainsAnyInRange('\u007F', '\u009F')) return text;
        var escaped = new System.Text.StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            escaped.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\x{(int)c:X2}",
                _ => c.ToString(),
            });
        }
        return escaped.ToString();
    }

    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info]",
        LogLevel.Warning => "[warn]",
        _ => "[error]",
    };
}
