using System.ComponentModel;
using System.Diagnostics;
using Kelvora.Engine.Graphics;

namespace Kelvora.Desktop.Text;

/// <summary>
/// The six font slots, each resolved to a system font file through fontconfig the first time
/// it is asked for. A slot whose font cannot be found falls back to a DejaVu face, and when
/// even that is missing to raylib's built-in font (<see cref="File"/> is null): text always draws.
/// </summary>
public sealed class FontSlots
{
    public const int Count = FontRef.SlotCount;

    /// <summary>A slot: its display name, a fontconfig pattern (families in order of preference) and the file to use when fontconfig cannot help.</summary>
    internal sealed record Slot(string Name, string Pattern, string Fallback);

    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/";

    // Six faces that look different from each other at a glance, not six weights of one family;
    // first the families that have Vietnamese's letters, so a name's letters come from one face.
    internal static readonly Slot[] Standard =
    [
        new("Sans Bold", "Noto Sans,Liberation Sans,DejaVu Sans:bold", DejaVu + "DejaVuSans-Bold.ttf"),
        new("Condensed", "DejaVu Sans Condensed,Liberation Sans Narrow:condensed:bold", DejaVu + "DejaVuSansCondensed-Bold.ttf"),
        new("Serif", "Noto Serif,Liberation Serif,DejaVu Serif:bold", DejaVu + "DejaVuSerif-Bold.ttf"),
        new("Mono", "DejaVu Sans Mono,Liberation Mono:bold", DejaVu + "DejaVuSansMono-Bold.ttf"),
        new("Italic", "DejaVu Sans,Liberation Sans:bold:italic", DejaVu + "DejaVuSans-BoldOblique.ttf"),
        new("Classic", "Noto Serif Display,DejaVu Serif:italic", DejaVu + "DejaVuSerif-Italic.ttf"),
    ];

    // fc-match builds its cache on a cold first run; beyond this it is stuck, not slow.
    private static readonly TimeSpan MatchTimeout = TimeSpan.FromSeconds(10);

    private readonly Action<string> _warn;
    private readonly string _fcMatch;
    private readonly IReadOnlyList<Slot> _slots;
    private readonly string?[] _files = new string?[Count];
    private readonly bool[] _resolved = new bool[Count];

    public FontSlots(Action<string> warn) : this(warn, "fc-match", Standard)
    {
    }

    internal FontSlots(Action<string> warn, string fcMatch, IReadOnlyList<Slot> slots)
    {
        if (slots.Count != Count) throw new ArgumentException($"Expected {Count} slots, got {slots.Count}.", nameof(slots));
        _warn = warn;
        _fcMatch = fcMatch;
        _slots = slots;
    }

    /// <summary>The slot's name as the designer shows it, e.g. "Condensed".</summary>
    public string Name(int slot) => _slots[CheckSlot(slot)].Name;

    /// <summary>The slot's fontconfig pattern: the families it prefers, in order, and its style.</summary>
    public string Pattern(int slot) => _slots[CheckSlot(slot)].Pattern;

    /// <summary>The slot's font file, or null when raylib's built-in font stands in. Resolved once, on first call.</summary>
    public string? File(int slot)
    {
        CheckSlot(slot);
        if (!_resolved[slot])
        {
            _files[slot] = Resolve(slot);
            _resolved[slot] = true;
        }
        return _files[slot];
    }

    private static int CheckSlot(int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(slot, Count);
        return slot;
    }

    private string? Resolve(int index)
    {
        var slot = _slots[index];
        var matched = Match(slot.Pattern, out var problem);
        if (matched is not null)
        {
            if (System.IO.File.Exists(matched)) return matched;
            problem = $"{_fcMatch} named {matched}, which does not exist";
        }
        if (System.IO.File.Exists(slot.Fallback))
        {
            _warn($"Font slot {index} ({slot.Name}): {problem}; using {slot.Fallback}.");
            return slot.Fallback;
        }
        _warn($"Font slot {index} ({slot.Name}): {problem}, and {slot.Fallback} is missing; using raylib's built-in font.");
        return null;
    }

    private string? Match(string pattern, out string problem)
    {
        var start = new ProcessStartInfo(_fcMatch)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
            ArgumentList = { "-f", "%{file}", pattern },
        };
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(MatchTimeout))
            {
                process.Kill();
                problem = $"{_fcMatch} did not answer within {MatchTimeout.TotalSeconds:0} s";
                return null;
            }
            var file = output.Result.Trim();
            problem = process.ExitCode != 0 ? $"{_fcMatch} failed with exit code {process.ExitCode}"
                : file.Length == 0 ? $"{_fcMatch} found no font for \"{pattern}\""
                : "";
            return problem.Length == 0 ? file : null;
        }
        catch (Win32Exception e)
        {
            problem = $"cannot run {_fcMatch} ({e.Message})";
            return null;
        }
    }
}
