using Kelvora.Desktop.Platform;

namespace Kelvora.Desktop.Tests;

/// <summary>The sheet kept between two runs of the real program on one data folder.</summary>
public class LineupWindowTests
{
    [WindowFact]
    public void A_sheet_typed_in_one_run_is_drawn_the_same_in_the_next()
    {
        string dataDir;
        Screenshot left;
        using (var first = RunningApp.Start())
        {
            dataDir = first.DataDir;
            var untouched = first.OpenTeamSheet();
            first.Click(622, 1430);   // the "10 AMF" player button
            first.Click(326, 1524);   // the page's name input
            first.Key("ctrl+a");
            first.Type("Marguerite");
            first.Click(924, 1524);   // the page's rating input
            first.Type("9");
            first.Click(370, 1273);   // the Team tab
            first.Click(294, 1558);   // Show ratings
            first.Click(540, 1362);   // the team name input
            first.Key("ctrl+a");
            first.Type("Kelvora Rovers");
            first.Key("Return");
            left = first.WaitFor(s => s.Near(458, 474, 93, 225, 36, 30), "the green rating badge on player 10's card");
            first.WaitForTitle("Kelvora Rovers \u2013 Kelvora");
            Assert.True(Differing(untouched, left) > 500, "the edits changed the sheet");
            // Changes are on disk within a second; the program is then killed, not closed.
            Thread.Sleep(1500);
            first.Kill();
            dataDir = CopyAside(dataDir);
        }

        using var second = RunningApp.StartIn(dataDir);
        second.OpenTeamSheet();
        var shown = second.WaitFor(s => s.Near(458, 474, 93, 225, 36, 30), "player 10's green badge again");
        Assert.True(Differing(left, shown) < 200, $"the sheet above the panels is drawn as it was left ({Differing(left, shown)} pixels differ)");
        second.WaitForTitle("Kelvora Rovers \u2013 Kelvora");
    }

    [WindowFact]
    public void Ctrl_Z_takes_a_typed_name_back_and_Ctrl_Y_brings_it_again()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        var before = app.Capture();
        app.Click(622, 1430);   // the "10 AMF" player button
        app.Click(326, 1524);   // the page's name input
        app.Key("ctrl+a");
        app.Type("Marguerite");
        app.Key("Return");
        var typed = app.WaitFor(s => Pill(before, s) > 60, "the new name in player 10's pill");
        app.Key("ctrl+z");
        app.WaitFor(s => Pill(before, s) < 10, "player 10's own name back after Ctrl+Z");
        app.Key("ctrl+y");
        app.WaitFor(s => Pill(typed, s) < 10, "the typed name again after Ctrl+Y");
    }

    /// <summary>Pixels of player 10's name pill that differ clearly: another name drawn in it.</summary>
    private static int Pill(Screenshot a, Screenshot b)
    {
        int changed = 0;
        for (float y = 625; y < 671; y += 2)
            for (float x = 305; x < 515; x += 2)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 90) changed++;
            }
        return changed;
    }

    [WindowFact]
    public void A_line_up_file_named_on_the_command_line_opens_as_a_new_line_up()
    {
        string file = Path.Combine(Path.GetTempPath(), $"kelvora-derby-{Guid.NewGuid():N}.kelvora");
        File.WriteAllText(file, """
            { "format": 1, "name": "Derby day",
              "steps": [ { "control": "UI/EditPanel/Content/PlayersTab/Edit/Page10/NameInput", "text": "Marguerite" },
                         { "control": "UI/EditPanel/Content/TeamTab/RatingsOn" },
                         { "control": "UI/EditPanel/Content/PlayersTab/Edit/Page10/RatingInput", "text": "9" } ] }
            """);
        try
        {
            using var app = RunningApp.Start(file);
            app.WaitForTitle("Derby day \u2013 Kelvora");
            app.WaitFor(s => s.Near(458, 474, 93, 225, 36, 30), "player 10's green badge from the file");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [WindowFact]
    public void A_line_up_exported_to_send_comes_back_through_Import_and_the_chooser_as_a_new_one()
    {
        using var app = RunningApp.Start();
        app.OpenTeamSheet();
        app.Click("UI/Toolbar/Menu3Tab");
        app.Click("UI/Toolbar/Menu3/OpenLineups");
        app.Click("UI/LineupsPanel/Content/LineupExport");
        var album = Path.Combine(app.DataDir, "Pictures", "Kelvora");
        app.WaitFor(_ => Directory.Exists(album) && Directory.GetFiles(album, "*.kelvora").Length == 1, "the exported line-up in the album");
        var lineups = Path.Combine(app.DataDir, "data", "lineups");
        int before = Directory.GetFiles(lineups).Length;

        app.Click("UI/LineupsPanel/Content/LineupImport");
        // The in-app chooser opens in the album, where the only entry is the file just sent.
        var row = FileChooserOverlay.RowRect(0);
        app.WaitFor(s => s.Near(row.X + 48, row.Center.Y, 0x2E, 0x8B, 0x46, 8), "the line-up's row in the chooser");
        app.Key("Down");
        app.Key("Return");
        app.WaitForOutput("as a new line-up.", TimeSpan.FromSeconds(10));
        Assert.Contains($"Opened \u201C{Path.GetFileName(Directory.GetFiles(album).Single())}\u201D as a new line-up.", app.Output);
        app.WaitFor(_ => Directory.GetFiles(lineups).Length == before + 1, "the new line-up on disk");
    }

    /// <summary>
    /// Pixels of the header and the upper pitch (above the edit panel) that differ clearly; not
    /// the undo buttons over the header, which only the first run has something for.
    /// </summary>
    private static int Differing(Screenshot a, Screenshot b)
    {
        int n = 0;
        for (float y = 76; y < 1200; y += 4)
            for (float x = 4; x < 1076; x += 4)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.r - q.r) + Math.Abs(p.g - q.g) + Math.Abs(p.b - q.b) > 60) n++;
            }
        return n;
    }

    /// <summary>The first run's folder goes when it is disposed; the second run gets a copy.</summary>
    private static string CopyAside(string dataDir)
    {
        string copy = dataDir + "-again";
        foreach (var file in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(dataDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return copy;
    }
}
