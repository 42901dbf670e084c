using Raylib_cs;

namespace Kelvora.Desktop.Tests;

/// <summary>A small raylib window (raylib allows one a process) shared by the tests that draw.</summary>
public sealed class RaylibWindow : IDisposable
{
    private readonly VirtualScreen _screen = new();

    /// <summary>Why no window could be opened, or null when it is open.</summary>
    public string? Unavailable { get; }

    public RaylibWindow()
    {
        Unavailable = _screen.Unavailable;
        if (Unavailable is not null) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "Kelvora tests");
        if (!Raylib.IsWindowReady()) Unavailable = "raylib could not open a window on the X display";
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        _screen.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class RaylibWindowCollection : ICollectionFixture<RaylibWindow>
{
    public const string Name = "raylib window";
}
