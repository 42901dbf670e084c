using System.Globalization;

namespace Kelvora.Bench;

/// <summary>
/// One fan's whole session in the real window, watched from outside: Play, then every panel of
/// the sheet opened, every button in the kit, pitch and stadium panels pressed (every kit, grass,
/// line style and stadium), every formation picked, and the sheet saved. Clicks are real pointer
/// events (XTEST) at the places the program's test probe names; the formations are picked through
/// the probe. Prints the process's peak memory (VmHWM) after each step and at the end. Run under
/// an X display: `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Kelvora.Bench -- full-run [WIDTHxHEIGHT]`
/// (the window's size, 540x960 unless given; 1152x800 is the wide layout a first start opens on such a screen).
/// </summary>
public static class FullRun
{
    private const string Formation = "UI/FormationPanel/Content/FormationDropdown";

    // The toolbar's pages, and the panels each opens.
    private static readonly (string Page, string[] Openers)[] Panels =
    [
        ("Menu1Tab", ["OpenEdit", "OpenCard", "OpenFormation", "OpenRatings"]),
        ("Menu2Tab", ["OpenKits", "OpenTeamKits", "OpenPitch", "OpenStadium", "OpenColours"]),
        ("Menu3Tab", ["OpenFonts", "OpenLineups"]),
        ("Menu4Tab", ["OpenImport"]),
    ];

    // The panels whose every button is pressed, and what opens them.
    private static readonly (string Page, string Opener, string Panel)[] Choices =
    [
        ("Menu2Tab", "OpenKits", "KitsPanel"),
        ("Menu2Tab", "OpenTeamKits", "TeamPanel"),
        ("Menu2Tab", "OpenPitch", "PitchPanel"),
        ("Menu2Tab", "OpenStadium", "StadiumPanel"),
    ];

    public static int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "kelvora-full-run-" + Guid.NewGuid().ToString("N")[..8]);
        using var x = new XClient();
        using var app = new ProbedApp(x, Path.Combine(AppContext.BaseDirectory, "Kelvora.dll"), data, window: args.FirstOrDefault() ?? "540x960");
        try
        {
            app.Step("first frame");
            app.Click("Play");
            app.WaitForLine("scene 'TeamSheet' shown");
            app.Step("the sheet");
            foreach (var (page, openers) in Panels)
                foreach (var opener in openers)
                {
                    app.Click(page);
                    app.Click(opener);
                    app.Step($"{opener[4..]} panel");
                }
            app.Click("Menu1Tab");
            app.Click("OpenFormation");
            int formations = int.Parse(app.Ask($"choose {Formation} 1000").Split(' ')[1], CultureInfo.InvariantCulture) + 1;
            for (int f = 0; f < formations; f++)
            {
                app.Ask($"choose {Formation} {f}");
                app.Frames(20);
            }
            app.Step($"{formations} formations");
            foreach (var (page, opener, panel) in Choices)
            {
                app.Click(page);
                app.Click(opener);
                int pressed = app.PressEvery(panel);
                app.Step($"{pressed} choices in the {panel}");
            }
            app.Click("Menu4Tab");
            double before = app.ResidentMb();
            double highest;
            using (var watch = new ResidentWatch(app))
            {
                app.Click("SaveSheet");
                app.WaitForLine("==Save image path==");
                app.Frames(30);
                highest = watch.Highest;
            }
            app.Step("saved");
            Console.WriteLine($"the save: resident {before:0} MiB before it, {highest:0} MiB at most while it ran (+{highest - before:0.0})");
            // The kernel raises VmHWM only now and then (when memory is unmapped, say): a reading of the resident memory can be above it.
            Console.WriteLine($"peak through the whole run: {Math.Max(app.PeakMb(), highest):0} MiB; resident at the end {app.ResidentMb():0} MiB");
            return 0;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>The program's resident memory read every millisecond on a thread of its own, and the highest reading.</summary>
    private sealed class ResidentWatch : IDisposable
    {
        private readonly Thread _thread;
        private volatile bool _stop;
        private double _highest;

        public ResidentWatch(ProbedApp app)
        {
            _thread = new Thread(() =>
            {
                while (!_stop)
                {
                    double now = app.ResidentMb();
                    if (now > _highest) _highest = now;
                    Thread.Sleep(1);
                }
            });
            _thread.Start();
        }

        public double Highest => Volatile.Read(ref _highest);

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
        }
    }
}
