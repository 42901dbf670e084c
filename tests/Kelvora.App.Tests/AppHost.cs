using Kelvora.App.Ads;
using Kelvora.App.Common;
using Kelvora.App.Scenes;
using Kelvora.App.Tests.Import;
using Kelvora.Platform.Ads;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>A test host with the facilities the shipped scenes need (the ads SDK, a picker), and the scenes registered.</summary>
public static class AppHost
{
    public static TestHost Create()
    {
        var host = new TestHost();
        host.Runtime.Services.Set<IImagePicker>(new FakeImagePicker());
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
