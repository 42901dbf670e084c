using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Kelvora.Bench;

/// <summary>
/// One fan's whole session in the real window, watched from outside: Play, then every panel of
/// the sheet opened, every button in the kit, pitch and stadium panels pressed (every kit, grass,
/// line style and stadium), every formation picked, and the sheet saved. Clicks are real pointer
/// events (XTEST) at the places the program's test probe names; the formations are picked through
/// the probe. Prints the process's peak memory (VmHWM) after each step and at the end. Run under
/// an X display: `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Kelvora.Bench -- full-run`.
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
        using var app = new ProbedApp(x, Path.Combine(AppContext.BaseDirectory, "Kelvora.dll"), data);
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
            app.Click("SaveSheet");
            app.WaitForLine("==Save image path==");
            app.Frames(30);
            app.Step("saved");
            Console.WriteLine($"peak through the whole run: {app.PeakMb():0} MiB; resident at the end {app.ResidentMb():0} MiB");
            return 0;
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>Kelvora started with its test probe on, its window found by its first drawn frame.</summary>
    private sealed class ProbedApp : IDisposable
    {
        private readonly XClient _x;
        private readonly Process _process;
        private readonly nint _window;
        private readonly List<string> _log = new();
        private readonly BlockingCollection<string> _answers = new();
        private int _asked;

        public ProbedApp(XClient x, string dll, string data)
        {
            _x = x;
            var start = new ProcessStartInfo("dotnet")
            {
                UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true,
            };
            start.Environment["KELVORA_TEST_PROBE"] = "1";
            foreach (var a in new[] { dll, "--data-dir", data, "--window", "540x960" }) start.ArgumentList.Add(a);
            x.Pump();
            x.ForgetFirstDrawn();
            _process = Process.Start(start)!;
            _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_log) _log.Add(e.Data); };
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                if (e.Data.StartsWith("kelvora-probe ", StringComparison.Ordinal)) _answers.Add(e.Data);
                else lock (_log) _log.Add(e.Data);
            };
            _process.BeginErrorReadLine();
            _process.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (x.FirstDrawn == 0)
            {
                if (_process.HasExited || clock.Elapsed.TotalSeconds > 30) throw new InvalidOperationException($"Kelvora drew no frame:\n{Log()}");
                x.Pump();
                Thread.Sleep(1);
            }
            _window = x.FirstDrawn;
        }

        /// <summary>Asks the probe; the answer without its prefix and ID.</summary>
        public string Ask(string question)
        {
            string id = (++_asked).ToString(CultureInfo.InvariantCulture);
            _process.StandardInput.WriteLine($"{id} {question}");
            _process.StandardInput.Flush();
            string prefix = $"kelvora-probe {id} ";
            while (true)
            {
                if (!_answers.TryTake(out var answer, TimeSpan.FromSeconds(20))) throw new TimeoutException($"no answer to '{question}':\n{Log()}");
                if (answer.StartsWith(prefix, StringComparison.Ordinal)) return answer[prefix.Length..];
            }
        }

        /// <summary>Waits until the program has run <paramref name="count"/> more frames.</summary>
        public void Frames(int count)
        {
            long target = FrameCount() + count;
            while (FrameCount() < target) Thread.Sleep(5);
        }

        private long FrameCount() => long.Parse(Ask("frame").Split(' ')[1], CultureInfo.InvariantCulture);

        /// <summary>Clicks the middle of a control, as placed now; false when it is hidden or another lies over it.</summary>
        public bool TryClick(string path)
        {
            var words = Ask($"find {path}").Split(' ');
            if (words[0] != "found" || words[5] != "shown" || words[6] != path[(path.LastIndexOf('/') + 1)..]) return false;
            var origin = _x.Origin(_window);
            double Number(int i) => double.Parse(words[i], CultureInfo.InvariantCulture);
            _x.MovePointer(origin.X + (int)(Number(1) + Number(3) / 2), origin.Y + (int)(Number(2) + Number(4) / 2));
            Frames(2);
            _x.Button(down: true);
            Frames(2);
            _x.Button(down: false);
            Frames(3);
            return true;
        }

        /// <summary>Clicks a control once it can be clicked: a panel may still be on its way in or out.</summary>
        public void Click(string path)
        {
            var clock = Stopwatch.StartNew();
            while (!TryClick(path))
            {
                if (clock.Elapsed.TotalSeconds > 10) throw new InvalidOperationException($"'{path}' cannot be clicked: {Ask($"find {path}")}\n{Log()}");
                Frames(5);
            }
        }

        /// <summary>Presses every button of a panel but its close button, again after each press shows new ones (another page); returns how many.</summary>
        public int PressEvery(string panel)
        {
            var pressed = new HashSet<string>(StringComparer.Ordinal);
            while (true)
            {
                var fresh = Ask($"buttons {panel}").Split(' ').Skip(1)
                    .Where(p => !pressed.Contains(p) && !p.EndsWith("/Close", StringComparison.Ordinal)).ToList();
                if (fresh.Count == 0) return pressed.Count;
                foreach (var path in fresh)
                {
                    pressed.Add(path);
                    TryClick(path);
                }
            }
        }

        public void WaitForLine(string text)
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < deadline && !_process.HasExited)
            {
                lock (_log)
                    if (_log.Exists(l => l.Contains(text, StringComparison.Ordinal))) return;
                Thread.Sleep(10);
            }
            throw new TimeoutException($"no line with '{text}':\n{Log()}");
        }

        public void Step(string what) => Console.WriteLine($"{what}: peak {PeakMb():0} MiB, resident {ResidentMb():0} MiB");

        public double PeakMb() => Status("VmHWM:");

        public double ResidentMb() => Status("VmRSS:");

        private double Status(string field)
        {
            var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith(field, StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }

        private string Log()
        {
            lock (_log) return string.Join('\n', _log.TakeLast(40));
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
