using Kelvora.App.Tests.Export;
using Kelvora.Engine.Platform;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>A test host with the shipped scenes and everything they need, the outside world faked.</summary>
public static class AppHost
{
    /// <summary>A host over <paramref name="paths"/> (an earlier host's, to start the program again), or fresh folders.</summary>
    public static TestHost Create(AppPaths? paths = null) => new ExportBed(paths: paths).Host;

    /// <summary>A host with <paramref name="scene"/> loaded and one frame run.</summary>
    public static TestHost With(string scene)
    {
        var host = Create();
        host.Load(scene);
        host.Step();
        return host;
    }
}
