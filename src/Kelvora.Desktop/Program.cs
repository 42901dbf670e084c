using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.Desktop.Platform;
using Kelvora.Desktop.Text;
using Kelvora.Desktop;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Storage;
using Kelvora.Platform;

var (options, error) = CommandLine.Parse(args);
if (options is null)
{
    Console.Error.WriteLine($"kelvora: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine(BuildInfo.VersionLine);
    return 0;
}
if (options.IconsDir is { } iconsDir)
{
    try
    {
        IconFiles.Write(iconsDir);
        return 0;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"kelvora: the icons cannot be written into {iconsDir}: {e.Message}");
        return 1;
    }
}

NativeHeap.ReturnLargeBlocks();
var folders = StartupChecks.Folders(options, out var problem);
problem ??= StartupChecks.Display(Environment.GetEnvironmentVariable);
if (folders is null || problem is not null)
{
    folders?.Unkept?.Dispose();
    Console.Error.WriteLine($"kelvora: {problem!.Message}");
    return problem.ExitCode;
}
using var unkept = folders.Unkept;
var paths = folders.Paths;

var log = new DebugLog(new ConsoleLogSink());
if (folders.NotKept is { } notKept) log.Warning(notKept);
// The first font's glyphs are made on a worker from here on, while the rest starts and the window opens.
var text = new TextRenderer(new FontSlots(log.Warning), log.Warning);
text.Prewarm(0, WindowHost.CommonCharacters);
// So is the settings file's writer: the first scene writes the file in its first frame.
_ = Task.Run(SettingsStore.PrepareWriter);
// The rest that needs no window is made on a worker while the window opens here.
var starting = WindowlessServices.Start(paths, options.Editor, log);
WindowHost.OpenWindow(options, paths);
using var started = starting.GetAwaiter().GetResult();
var (runtime, platform, lineups) = (started.Runtime, started.Platform, started.Lineups);
using var window = new WindowHost(runtime, platform, paths, text, started.Ads);
try
{
    KelvoraServices.Compose(runtime, window.Services(new KelvoraServices
    {
        Paths = paths, Platform = platform, Settings = started.Settings, Lineups = lineups, Textures = new PictureRefusals(started.Textures, runtime), Ads = started.Ads,
    }));
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"kelvora: {e.Message}");
    return 1;
}
if (folders.CannotWrite is { } cannotWrite) window.SayNothingIsKept(cannotWrite);
if (options.LineupFile is { } file) window.OpenLineupFile(file);
var first = options.Scene ?? KelvoraScenes.First;
if (!runtime.SceneNames.Contains(first))
{
    Console.Error.WriteLine($"kelvora: there is no scene '{first}'; the scenes are {string.Join(", ", runtime.SceneNames.Order(StringComparer.Ordinal))}");
    return 2;
}
window.Run(first);
started.Signals.Dispose();
// The last changes are on their way to disk; closing the window must not lose them.
lineups.WaitForWrites();
return 0;
