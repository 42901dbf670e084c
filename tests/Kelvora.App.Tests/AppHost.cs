using Kelvora.App.Tests.Export;
using Kelvora.Testing;

namespace Kelvora.App.Tests;

/// <summary>A test host with the shipped scenes and everything they need, the outside world faked.</summary>
public static class AppHost
{
    public static TestHost Create() => new ExportBed().Host;

    /// <summary>A host with <paramref name="scene"/> loaded and one frame run.</summary>
    public static TestHost With(string scene)
    {
        var host = Create();
        host.Load(scene);
        host.Step();
        return host;
    }
}
