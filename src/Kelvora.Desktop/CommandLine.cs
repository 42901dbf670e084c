/*
 * Turns the program's arguments into one immutable set of options, or into a message that says
 * which argument was wrong. Parse walks the arguments once, left to right, and stops at the first
 * error, so of its two results exactly one is non-null. It only reads and checks: acting on the
 * options, printing the usage text included, is left to the caller.
 */
namespace Kelvora.Desktop;

/// <summary>The program's options.</summary>
public sealed record CommandLine
{
    public const string Usage =
        """
        Usage: kelvora [options] [FILE.kelvora]

          --data-dir DIR      keep settings, captures, logs and pictures under DIR
          --window WxH        open the window at W x H pixels (default: as it was left; the first time
                              1280x800 on a landscape screen, 540x960 on a portrait one, or what fits)
          --fullscreen        open full screen
          --editor            run as in the development editor (sharing does nothing)
          --scene NAME        open the scene NAME first (Menu, TeamSheet, or a piece such as Piece.Import)
          --write-icons DIR   write the program's icons (PNG, 16 to 512 pixels) into DIR/NxN/apps and exit
          --version           print the version and the commit it was built from, and exit
          --help              print this help and exit

        An option's value may also follow an equals sign: --data-dir=DIR.
        FILE.kelvora, a line-up exported by Kelvora, opens as a new line-up.
        """;

    public string? DataDir { get; init; }
    /// <summary>
    /// Null unless --window was given; Parse sets width and height together, so one is never
    /// present without the other.
    /// </summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public bool Fullscreen { get; init; }
    public bool Editor { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? IconsDir { get; init; }

    /// <summary>The scene to open first, in place of the menu.</summary>
    public string? Scene { get; init; }

    /// <summary>A line-up file to open as a new line-up.</summary>
    public string? LineupFile { get; init; }

    /// <summary>Reads the arguments; a wrong one gives an error message instead.</summary>
    public static (CommandLine? options, string? error) Parse(IReadOnlyList<string> args)
    {
        // Each option replaces this record with a changed copy, so a repeated option keeps its
        // last value; only a second line-up file is refused.
        var options = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            // "--name=value" is the same as "--name value".
            string arg = args[i];
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            // The name needs at least one character after the dashes, so "--=x" stays whole and
            // ends as an unknown option. Only the first equals sign splits: "--data-dir=a=b" gives
            // the value "a=b".
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                inlineValue = arg[(equals + 1)..];
                arg = arg[..equals];
            }
            // Without an inline value this takes the next argument and moves i onto it, so the
            // loop does not read it again; call it once per option. "--scene=" yields an empty
            // text, not null, so it takes nothing from the next argument and fails the check for
            // blanks.
            string? Value() => inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
            bool IsFlag() => inlineValue is null;
            switch (arg)
            {
                case "--help" or "-h" when IsFlag():
                    options = options with { Help = true };
                    break;
                case "--version" when IsFlag():
                    options = options with { Version = true };
                    break;
                case "--fullscreen" when IsFlag():
                    options = options with { Fullscreen = true };
                    break;
                case "--editor" when IsFlag():
                    options = options with { Editor = true };
                    break;
                // Reached only with an inline value, as in "--editor=yes", because the guarded
                // cases above take the plain flags; it must stay below them.
                case "--help" or "--version" or "--fullscreen" or "--editor":
                    return (null, $"{arg} takes no value");
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) return (null, "--data-dir needs a folder");
                    // Made absolute here, so a relative folder is resolved against the working
                    // directory at the time of parsing.
                    options = options with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) return (null, "--scene needs a scene's name");
                    options = options with { Scene = scene };
                    break;
                case "--write-icons":
                    var icons = Value();
                    if (string.IsNullOrWhiteSpace(icons)) return (null, "--write-icons needs a folder");
                    options = options with { IconsDir = Path.GetFullPath(icons) };
                    break;
                case "--window":
                    var size = Value();
                    if (!TryParseSize(size, out int w, out int h)) return (null, $"--window needs a size such as 540x960, not '{size}'");
                    options = options with { WindowWidth = w, WindowHeight = h };
                    break;
                case var file when !file.StartsWith('-') && options.LineupFile is null:
                    options = options with { LineupFile = Path.GetFullPath(file) };
                    break;
                case var file when !file.StartsWith('-'):
                    return (null, $"one line-up file at a time, not '{options.LineupFile}' and '{file}'");
                default:
                    // Quotes args[i] rather than arg, which may have lost its "=value" part by
                    // now.
                    return (null, $"unknown option '{args[i]}'");
            }
        }
        return (options, null);
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = text?.Split('x', 'X');
        // "540x960" splits into exactly two parts; a missing value (null) or "1x2x3" fails the
        // pattern. Both bounds are inclusive.
        return parts is [var a, var b] && int.TryParse(a, out width) && int.TryParse(b, out height)
            && width is >= 100 and <= 16384 && height is >= 100 and <= 16384;
    }
}
