using Raylib_cs;

namespace Kelvora.Desktop.Tests;

/// <summary>A small raylib window (raylib allows one a process) shared by the tests that draw.</summary>
public sealed class RaylibWindow : IDisposable
{
    public RaylibWindow()
    {
        _ = VirtualScreen.Name; // fails with the reason where no X display can be had
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "Kelvora tests");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("raylib could not open a window on the X display");
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}

[CollectionDefinition(Name)]
public sealed class RaylibWindowCollection : ICollectionFixture<RaylibWindow>
{
    public const string Name = "raylib window";
}
