using Kelvora.App.Common;
using Kelvora.App.Lineups;
using Kelvora.App.Scenes;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Engine.Storage;
using Kelvora.Engine.Widgets;
using Kelvora.Platform.Ads;
using Kelvora.Platform.Files;
using Kelvora.Platform.Pictures;

namespace Kelvora.Platform;

/// <summary>
/// Everything the program's scenes ask the runtime for, wired in one place: the program, the
/// test hosts and the benchmarks each fill in what they have (real or fake) and call
/// <see cref="Compose"/>. What needs no window has its real version here when left out: the
/// settings file under <see cref="Paths"/>, the picture loader, the picture writer over the
/// given PNG encoder, the local ads SDK and, with the shipped scenes, the line-ups. The rest stays out unless given, and a scene that needs it is refused with
/// one line naming it.
/// </summary>
public sealed record KelvoraServices
{
    public required AppPaths Paths { get; init; }
    public required IPlatform Platform { get; init; }
    public SettingsStore? Settings { get; init; }

    /// <summary>The fan's line-ups; with the shipped scenes, the folder under <see cref="Paths"/> when null.</summary>
    public LineupLibrary? Lineups { get; init; }

    /// <summary>Where exported line-ups go; the Kelvora album of the Pictures folder when null.</summary>
    public ILineupExports? LineupExports { get; init; }
    public ITextureLoader? Textures { get; init; }
    public IAdsSdk? Ads { get; init; }

    /// <summary>What draws the adverts over every scene and takes the input meanwhile; the SDK itself when it is one.</summary>
    public IScreenLayer? AdvertLayer { get; init; }
    /// <summary>Writes the pictures share hands on; a <see cref="PictureWriter"/> over <see cref="Png"/> when null.</summary>
    public IPictureWriter? Pictures { get; init; }
    public IImagePicker? Picker { get; init; }

    /// <summary>Asks for a friend's line-up file; without it the line-ups come in by a drop alone.</summary>
    public ILineupFileChooser? LineupFiles { get; init; }
    public IClipboard? Clipboard { get; init; }
    public IPictureClipboard? PictureClipboard { get; init; }
    public ITextMeasurer? TextMeasurer { get; init; }
    public IScreenCapture? Capture { get; init; }
    public IPngEncoder? Png { get; init; }
    public IJavaBridge? Java { get; init; }
    public INotifier? Notifier { get; init; }
    public IWindowTitle? WindowTitle { get; init; }

    /// <summary>The clock of dates and capture names; the machine's when null.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>Registers the shipped scenes too (Menu, TeamSheet); test fixtures register their own.</summary>
    public bool ShippedScenes { get; init; } = true;

    /// <summary>
    /// Registers every service in <paramref name="runtime"/> and, with <see cref="ShippedScenes"/>,
    /// the shipped scenes; then checks that each scene finds what it needs.
    /// </summary>
    /// <returns>The services as registered, the defaults filled in.</returns>
    /// <exception cref="InvalidOperationException">A registered scene needs a service that none was given for; the message names it.</exception>
    public static KelvoraServices Compose(SceneRuntime runtime, KelvoraServices services)
    {
        var all = services with
        {
            Settings = services.Settings ?? new SettingsStore(new DiskSettingsFile(services.Paths.SettingsFile), runtime.Log),
            Textures = services.Textures ?? new HttpTextureLoader(),
            Ads = services.Ads ?? new LocalAdsSdk(runtime),
            Pictures = services.Pictures ?? (services.Png is { } png ? new PictureWriter(png) : null),
            Lineups = services.Lineups ?? (services.ShippedScenes ? new LineupLibrary(new DiskLineupShelf(services.Paths.LineupsDir), runtime.Log) : null),
            // Beside the saved pictures, in the gallery's album.
            LineupExports = services.LineupExports ?? new LineupExportFolder(Path.Combine(services.Paths.PicturesDir, "Kelvora")),
        };
        var registry = runtime.Services;
        registry.Set(all.Paths);
        registry.Set(all.Platform);
        registry.Set(all.Settings);
        registry.Set(all.Textures);
        registry.Set(all.Ads);
        // The adverts cover every scene, so their layer outlives them.
        if ((all.AdvertLayer ?? all.Ads as IScreenLayer) is { } layer) runtime.AddScreenLayer(layer);
        SetGiven(registry, all.Lineups);
        SetGiven(registry, all.LineupExports);
        SetGiven(registry, all.Picker);
        SetGiven(registry, all.LineupFiles);
        SetGiven(registry, all.Clipboard);
        SetGiven(registry, all.PictureClipboard);
        SetGiven(registry, all.TextMeasurer);
        SetGiven(registry, all.Capture);
        SetGiven(registry, all.Png);
        SetGiven(registry, all.Pictures);
        SetGiven(registry, all.Java);
        SetGiven(registry, all.Notifier);
        SetGiven(registry, all.WindowTitle);
        SetGiven(registry, all.Clock);
        if (all.ShippedScenes)
        {
            KelvoraScenes.Register(runtime);
            PieceScenes.Register(runtime);
        }
        if (runtime.MissingServices().FirstOrDefault() is { } missing) throw new InvalidOperationException(missing);
        return all;
    }

    private static void SetGiven<T>(ServiceRegistry registry, T? service) where T : class
    {
        if (service is not null) registry.Set(service);
    }
}
