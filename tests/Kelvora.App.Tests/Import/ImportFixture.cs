using System.Numerics;
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.App.Scenes;
using Kelvora.Engine.Graphics;
using Kelvora.Engine.Scenes;
using Kelvora.Platform.Pictures;
using Kelvora.Testing;

namespace Kelvora.App.Tests.Import;

/// <summary>A picker the test drives: it records what was shown and raises the events when told.</summary>
public sealed class FakeImagePicker : IImagePicker
{
    public event Action<string>? Completed;
    public event Action<string>? Failed;

    public List<(string Title, string Output)> Shown { get; } = new();

    public int Listeners => Completed?.GetInvocationList().Length ?? 0;

    public void Show(string title, string outputFileName) => Shown.Add((title, outputFileName));

    public string? PickedFile { get; private set; }

    /// <param name="from">The file the fan chose, which the copy at <paramref name="path"/> holds.</param>
    public void Pick(string path, string? from = null)
    {
        PickedFile = from;
        Completed?.Invoke(path);
    }

    public void Cancel() => Failed?.Invoke("cancelled");
}

/// <summary>Counts the loads handed out, so a test can wait until every one has finished.</summary>
public sealed class TrackingLoader(ITextureLoader inner) : ITextureLoader
{
    private readonly List<Task> _loads = new();

    public bool Idle => _loads.TrueForAll(t => t.IsCompleted);

    public Task<TextureLoad> Download(string url, PictureFit? fit = null) => Track(inner.Download(url, fit));

    public Task<TextureLoad> ReadPicked(string fileAddress) => Track(inner.ReadPicked(fileAddress));

    private Task<TextureLoad> Track(Task<TextureLoad> load)
    {
        _loads.Add(load);
        return load;
    }
}

/// <summary>The import controls on a bare canvas, with a real loader and a fake picker.</summary>
public sealed class ImportFixture : IDisposable
{
    private readonly HttpTextureLoader _http;

    /// <param name="trust">Servers' certificates to accept besides the machine's: a test's own https server.</param>
    public ImportFixture(TimeSpan? timeout = null, System.Net.Security.RemoteCertificateValidationCallback? trust = null)
    {
        _http = new HttpTextureLoader(timeout ?? TimeSpan.FromSeconds(1), trust);
        Loader = new TrackingLoader(_http);
        Host.Runtime.Services.Set<ITextureLoader>(Loader);
        Host.Runtime.Services.Set<IImagePicker>(Picker);
        // The piece the program shows with --scene Piece.Import.
        Host.Runtime.Register(PieceScenes.Import, scene => Controls = PieceScenes.BuildImport(scene));
        Host.Load(PieceScenes.Import);
        Host.Step();
    }

    public TestHost Host { get; } = new();
    public FakeImagePicker Picker { get; } = new();
    public TrackingLoader Loader { get; }
    public ImportControls Controls { get; private set; } = null!;

    /// <summary>A picture already on the image, which a failed download must leave there.</summary>
    public Sprite ShowSomething()
    {
        var sprite = Sprite.Whole(new Texture(2, 2));
        Controls.Image.Sprite = sprite;
        return sprite;
    }

    /// <summary>Types the address and presses Load, as a user would.</summary>
    public void LoadFrom(string url)
    {
        Host.Type(Controls.Loader.image!, url);
        Host.Click(Button("LoadImage"));
    }

    public Kelvora.Engine.Widgets.Button Button(string name) => Host.Scene.Find(name)!.GetComponent<Kelvora.Engine.Widgets.Button>()!;

    /// <summary>Steps frames until every load has finished and the tasks waiting on them have resumed.</summary>
    public void Settle()
    {
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!Loader.Idle)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("a load did not finish within 15 s");
            Host.Step();
            Thread.Sleep(1);
        }
        Host.Step();
    }

    public void Dispose() => _http.Dispose();
}
