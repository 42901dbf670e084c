using Kelvora.App.Ads;
using System.Runtime.CompilerServices;
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Platform.Ads;
using Kelvora.Testing;

namespace Kelvora.App.Tests.Export;

/// <summary>
/// A test host with the export's outside world: a capture that records what was shown when it
/// read the canvas, a PNG encoder that tags each picture, the Java side, and the messages. It
/// names its runtime to the process-wide gallery bridge, so its tests run in
/// <see cref="GalleryBridgeCollection"/>, one at a time.
/// </summary>
internal sealed class ExportBed
{
    public ExportBed(Action<Scene, Fixture> build)
    {
        Host = new TestHost(scene => build(scene, new Fixture(scene)));
        Renderer = new FrameRenderer(Host.Runtime);
        Host.Runtime.Renderer = Renderer;
        Capture = new FakeCapture(Host, Renderer);
        Host.Runtime.Services.Set<IScreenCapture>(Capture);
        Host.Runtime.Services.Set<IPngEncoder>(new TaggingPngEncoder());
        Host.Runtime.Services.Set<IJavaBridge>(Java);
        Host.Runtime.Services.Set<INotifier>(Notifier);
        take_photo.Use(Host.Runtime);
        // What the shipped sheet needs besides: the picture import's picker and the ads SDK.
        Host.Runtime.Services.Set<IImagePicker>(new Import.FakeImagePicker());
        LocalAdsSdk.Install(Host.Runtime);
    }

    public TestHost Host { get; }
    public FrameRenderer Renderer { get; }
    public FakeCapture Capture { get; }
    public FakeJavaBridge Java { get; } = new();
    public RecordingNotifier Notifier { get; } = new();
    public Scene Scene => Host.Scene;
    public string DataDir => Host.Paths.DataDir;

    public void UseClock(DateTime localNow) => Host.Runtime.Services.Set<TimeProvider>(new FixedLocalClock(localNow));
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GalleryBridgeCollection
{
    public const string Name = "the process-wide gallery bridge";
}

/// <summary>
/// The program names the gallery bridge's runtime at start; the test process does too, so every
/// test that opens the team sheet finds a bridge. Tests of the bridge name their own.
/// </summary>
internal static class TestProcess
{
    [ModuleInitializer]
    internal static void NameTheGalleryBridgesRuntime()
    {
        var runtime = new SceneRuntime(new DebugLog());
        runtime.Services.Set<IJavaBridge>(new FakeJavaBridge());
        runtime.Services.Set<IPngEncoder>(new TaggingPngEncoder());
        take_photo.Use(runtime);
    }
}

/// <summary>Draws nothing, but knows which frame it last drew: a capture must read after the draw.</summary>
internal sealed class FrameRenderer(SceneRuntime runtime) : IRenderer
{
    public long DrawnFrame { get; private set; } = -1;

    public void Render(Scene scene) => DrawnFrame = runtime.FrameCount;

    public void Present() { }
}

/// <summary>What a capture saw: the frame, whether that frame was drawn yet, and which objects were shown.</summary>
internal sealed record Shot(int Number, long Frame, bool AfterDraw, string? File, IReadOnlySet<SceneObject> Shown)
{
    public bool ShownAtTheTime(string name) => Shown.Any(o => o.Name == name);
}

/// <summary>
/// A capture of the "canvas": each picture carries its shot number in its first pixel, so the
/// bytes that reach the gallery tell which picture was saved; files hold "shot N".
/// </summary>
internal sealed class FakeCapture(TestHost host, FrameRenderer renderer) : IScreenCapture
{
    public List<Shot> Shots { get; } = new();

    public Texture ReadCanvas()
    {
        var shot = Record(null);
        var texture = new Texture(1080, 1920);
        texture.SetPixel(0, 0, new Rgba8((byte)shot.Number, 0, 0, 255));
        return texture;
    }

    public Task CaptureToFile(string fileName)
    {
        var shot = Record(fileName);
        Directory.CreateDirectory(host.Paths.DataDir);
        File.WriteAllText(Path.Combine(host.Paths.DataDir, fileName), $"shot {shot.Number}");
        return Task.CompletedTask;
    }

    private Shot Record(string? file)
    {
        var shown = host.Scene.TreeOrder.Where(o => o.ActiveInHierarchy).ToHashSet();
        var shot = new Shot(Shots.Count + 1, host.Runtime.FrameCount, renderer.DrawnFrame == host.Runtime.FrameCount, file, shown);
        Shots.Add(shot);
        return shot;
    }
}

/// <summary>"PNG" bytes naming the picture's size and shot number.</summary>
internal sealed class TaggingPngEncoder : IPngEncoder
{
    public byte[] Encode(Texture texture) =>
        System.Text.Encoding.ASCII.GetBytes($"PNG {texture.Width}x{texture.Height} shot {texture.GetPixel(0, 0).R}");
}

internal sealed class RecordingNotifier : INotifier
{
    public List<string> Messages { get; } = new();

    public void Show(string message) => Messages.Add(message);
}

internal sealed class FixedLocalClock(DateTime localNow) : TimeProvider
{
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(localNow, DateTimeKind.Utc));
}
