namespace Kelvora.Desktop;

/// <summary>The program's options.</summary>
public sealed record CommandLine
{
    public const string Usage =
        """
        Usage: kelvora [options]

          --data-dir DIR   keep settings, captures, logs and pictures under DIR
          --window WxH     open the window at W x H pixels (default: 540x960, or what fits the screen)
          --fullscreen     open full screen
          --editor         run as in the development editor (sharing does nothing)
          --version        print the version and exit
          --help           print this help and exit
        """;

    public string? DataDir { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public bool Fullscreen { get; init; }
    public bool Editor { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>Reads the arguments; a wrong one gives an error message instead.</summary>
    public static (CommandLine? options, string? error) Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--fullscreen":
                    options = options with { Fullscreen = true };
                    break;
                case "--editor":
                    options = options with { Editor = true };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) return (null, "--data-dir needs a folder");
                    options = options with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--window":
                    var size = Value();
                    if (!TryParseSize(size, out int w, out int h)) return (null, $"--window needs a size such as 540x960, not '{size}'");
                    options = options with { WindowWidth = w, WindowHeight = h };
                    break;
                default:
                    return (null, $"unknown option '{arg}'");
            }
        }
        return (options, null);
    }

    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = text?.Split('x', 'X');
        return parts is [var a, var b] && int.TryParse(a, out width) && int.TryParse(b, out height)
            && width is >= 100 and <= 16384 && height is >= 100 and <= 16384;
    }
}
