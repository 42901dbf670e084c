using Kelvora.App.Ads;
using Kelvora.App.Common;
using Kelvora.App.Lineups;
using Kelvora.App.Scenes;
using Kelvora.App.Tests.Import;
using Kelvora.Engine.Platform;
using Kelvora.Platform.Ads;
using Kelvora.Platform.Files;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>A test host with the facilities the shipped scenes need (the ads SDK, a picker), and the scenes registered.</summary>
public static class AppHost
{
    /// <summary>A host over <paramref name="paths"/> (an earlier host's, to start the program again), or fresh folders.</summary>
    public static TestHost Create(AppPaths? paths = null)
    {
        var host = new TestHost(paths ?? TestHost.NewPaths());
        host.Runtime.Services.Set<IImagePicker>(new FakeImagePicker());
        host.Runtime.Services.Set(new LineupLibrary(new DiskLineupShelf(host.Paths.LineupsDir), host.Runtime.Log));
        LocalAdsSdk.Install(host.Runtime);
        KelvoraScenes.Register(host.Runtime);
        return host;
    }

    /// <summary>A host with <paramref name="scene"/> loaded and one frame run.</summary>
    public static TestHost With(string scene)
    {
        var host = Create();
        host.Load(scene);
        host.Step();
        return host;
    }
}
