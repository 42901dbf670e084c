using System.Diagnostics;
using Raylib_cs;

namespace Kelvora.Bench;

/// <summary>The yardstick: an empty raylib window of Kelvora's size at 60 frames a second.</summary>
public static class EmptyWindow
{
    public static void Run(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Empty");
        Raylib.SetTargetFPS(60);
        var clock = Stopwatch.StartNew();
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
    }
}
