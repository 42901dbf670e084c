using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Scenes;
using Kelvora.Platform;
using Kelvora.Testing;

namespace Kelvora.App.Tests.Export;

/// <summary>
/// A test host with the export's outside world: a capture that records what was shown when it
/// read the canvas, a PNG encoder that tags each picture, the Java side, and the messages; and
/// what the shipped sheet needs besides (a picker). With a fixture it loads that; without one
/// it has the shipped scenes.
/// </summary>
internal sealed class ExportBed
{
    /// <param name="paths">The folders of an earlier bed, to start the program again on its files; fresh ones when null.</param>
    public ExportBed(Action<Scene, Fixture>? build = null, AppPaths? paths = null)
    {
        KelvoraServices Fakes(TestHost host, KelvoraServices services)
        {
            Renderer = new FrameRenderer(host.Runtime);
            host.Runtime.Renderer = Renderer;
            Capture = new FakeCapture(host, Renderer);
            return services with
            {
                Capture = Capture,
                Png = new TaggingPngEncoder(),
                Java = Java,
                Notifier = Notifier,
                Picker = new Import.FakeImagePicker(),
                ShippedScenes = build is null,
            };
        }

        paths ??= TestHost.NewPaths();
        Host = build is null ? new TestHost(paths, Fakes) : new TestHost(scene => build(scene, new Fixture(scene)), fakes: Fakes, paths: paths);
    }

    public TestHost Host { get; }
    public FrameRenderer Renderer { get; private set; } = null!;
    public FakeCapture Capture { get; private set; } = null!;
    public FakeJavaBridge Java { get; } = new();
    public RecordingNotifier Notifier { get; } = new();
    public Scene Scene => Host.Scene;
    public string DataDir => Host.Paths.DataDir;

    public void UseClock(DateTime localNow) => Host.Runtime.Services.Set<TimeProvider>(new FixedLocalClock(localNow));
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

    public Task<Texture> ReadCanvasAsync() => Task.FromResult(ReadCanvas());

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
    public List<Message> Shown { get; } = new();

    public IReadOnlyList<string> Messages => [.. Shown.Select(m => m.Text)];

    public void Show(Message message) => Shown.Add(message);
}

internal sealed class FixedLocalClock(DateTime localNow) : TimeProvider
{
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(localNow, DateTimeKind.Utc));
}
