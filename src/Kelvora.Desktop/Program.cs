using Kelvora.App.Scenes;
using Kelvora.Desktop;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;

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
    Console.WriteLine($"Kelvora {typeof(CommandLine).Assembly.GetName().Version?.ToString(3)}");
    return 0;
}

if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    // raylib would crash without a display; say what is missing instead.
    Console.Error.WriteLine("kelvora: no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set)");
    return 1;
}

var log = new DebugLog(new ConsoleLogSink());
var runtime = new SceneRuntime(log);
using var platform = new DesktopPlatform(log, options.Editor);
runtime.Services.Set<IPlatform>(platform);
KelvoraScenes.Register(runtime);
new WindowHost(runtime, platform, options).Run(KelvoraScenes.First);
return 0;
