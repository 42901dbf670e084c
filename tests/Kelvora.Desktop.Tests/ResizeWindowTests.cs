namespace Kelvora.Desktop.Tests;

/// <summary>What the window shows after its size changes: the picture where the program says its controls are.</summary>
public class ResizeWindowTests
{
    private static bool PlayGreen((byte r, byte g, byte b) c) => c.g > 180 && c.r < 90 && c.b < 150;

    // The share of a band of rows across Play's middle that is Play's green.
    private static double Green(Screenshot s, float y, float height) =>
        s.Count(300, y, 480, height, PlayGreen) / (double)Math.Max(1, s.Count(300, y, 480, height, _ => true));

    [WindowFact]
    public void After_a_resize_the_picture_lies_where_the_controls_are()
    {
        using var app = RunningApp.Start();
        app.WaitFor(s => s.Near(540, 1190, 0x2B, 0xD9, 0x6B), "the menu's Play button");
        // As a window manager fits a tall window to a shorter screen; then taller again.
        foreach (var (width, height) in new[] { (506, 901), (600, 1000), (540, 960) })
        {
            app.ResizeWindow(width, height);
            // Play spans 1120 to 1260 on the canvas: its top and bottom rows are green, the rows just outside are not.
            app.WaitFor(s => Green(s, 1126, 8) > 0.9 && Green(s, 1246, 8) > 0.9 && Green(s, 1090, 20) == 0 && Green(s, 1275, 20) == 0,
                $"Play drawn where it is at {width} x {height}");
        }
    }
}
