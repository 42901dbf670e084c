namespace Kelvora.Desktop.Tests;

/// <summary>Escape, Tab and the shortcuts in the real program, through real key events held a frame.</summary>
public class KeyboardWindowTests
{
    private static bool PanelNavy((byte r, byte g, byte b) c) => Math.Abs(c.r - 0x14) < 6 && Math.Abs(c.g - 0x21) < 6 && Math.Abs(c.b - 0x3D) < 6;
    // The privacy card's left margin, where the menu has its plain background.
    private static bool PrivacyShown(Screenshot s) => s.Count(90, 600, 40, 800, PanelNavy) > 0.9 * 20 * 400;

    // The formation panel's left margin, above where the edit panel would start.
    private static bool FormationPanelOpen(Screenshot s) => s.Count(28, 1090, 24, 120, PanelNavy) > 0.9 * 12 * 60; // the window is at half the canvas size

    // The help's card lies where the pitch is; its title and rows are white and green on navy.
    private static bool HelpShown(Screenshot s) => s.Count(120, 500, 840, 900, PanelNavy) > 420 * 450 / 3;

    [WindowFact]
    public void Escape_closes_the_open_panel_F1_shows_the_shortcuts_and_Ctrl_C_S_and_Q_do_their_work()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();

        app.Click("UI/Toolbar/Menu1/OpenFormation");
        app.WaitFor(FormationPanelOpen, "the formation panel");
        app.Key("Escape");
        app.WaitFor(s => !FormationPanelOpen(s), "the formation panel closed by Escape");

        app.Key("F1");
        app.WaitFor(HelpShown, "the list of shortcuts");
        app.Key("Escape");
        app.WaitFor(s => !HelpShown(s), "the list put away by Escape");

        app.Key("ctrl+c");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        string targets = "";
        while (DateTime.UtcNow < deadline && !targets.Contains("image/png"))
        {
            Thread.Sleep(200);
            try
            {
                targets = RunningApp.Tool("xclip", "-selection", "clipboard", "-target", "TARGETS", "-out");
            }
            catch (InvalidOperationException)
            {
                // Nobody owns the clipboard yet.
            }
        }
        Assert.Contains("image/png", targets);

        app.Key("ctrl+s");
        var pictures = Path.Combine(app.DataDir, "Pictures", "Kelvora");
        deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && !(Directory.Exists(pictures) && Directory.GetFiles(pictures, "*.png").Length == 1)) Thread.Sleep(100);
        Assert.Single(Directory.GetFiles(pictures, "*.png"));

        // Held down until the program has gone: it answers nothing more once it quits.
        RunningApp.Tool("xdotool", "keydown", "ctrl+q");
        bool quit = app.ExitsWithin(TimeSpan.FromSeconds(10));
        RunningApp.Tool("xdotool", "keyup", "ctrl+q");
        Assert.True(quit, "Ctrl+Q quits");
    }

    [WindowFact]
    public void On_a_French_keyboard_chosen_while_it_runs_Ctrl_A_does_not_quit_and_Ctrl_Q_does()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        var layout = RunningApp.Tool("setxkbmap", "-query").Split('\n').First(l => l.StartsWith("layout:")).Split(':')[1].Trim();
        try
        {
            // The key marked A on a French keyboard is where a US one has Q.
            RunningApp.Tool("setxkbmap", "fr");
            app.WaitFrames(3);
            app.Key("ctrl+a");
            Assert.False(app.ExitsWithin(TimeSpan.FromSeconds(1)), "Ctrl+A quit the program");
            RunningApp.Tool("xdotool", "keydown", "ctrl+q");
            bool quit = app.ExitsWithin(TimeSpan.FromSeconds(10));
            RunningApp.Tool("xdotool", "keyup", "ctrl+q");
            Assert.True(quit, "Ctrl+Q quits");
        }
        finally
        {
            RunningApp.Tool("setxkbmap", layout);
        }
    }

    [WindowFact]
    public void Behind_the_privacy_text_Tab_and_Enter_close_it_and_never_reach_Exit()
    {
        using var app = RunningApp.Start();
        app.WaitFor(s => s.Near(260, 1140, 0x2B, 0xD9, 0x6B), "the menu's Play button");
        // Behind the text, in reading order, lie Play, Line-ups, Rate, Privacy and Exit: five Tabs would reach Exit.
        foreach (int tabs in new[] { 2, 5 })
        {
            app.Click("Canvas/Privacy");
            app.WaitFor(PrivacyShown, "the privacy text");
            for (int i = 0; i < tabs; i++) app.Key("Tab");
            app.Key("Return");
            app.WaitFor(s => s.Near(260, 1140, 0x2B, 0xD9, 0x6B) && !PrivacyShown(s), "the menu again, the privacy text closed");
        }
        Assert.False(app.ExitsWithin(TimeSpan.FromSeconds(1)), "Enter behind the privacy text quit the program");
    }
}
