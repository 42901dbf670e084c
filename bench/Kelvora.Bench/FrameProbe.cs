using System.Diagnostics;
using System.Globalization;

namespace Kelvora.Bench;

/// <summary>
/// Kelvora's team sheet watched from outside while it moves, beside an empty raylib window
/// started the same way: frames (DAMAGE) and CPU while the board glides between formations
/// (Ctrl+1 and Ctrl+4 pressed in turn through XTEST, each before the last glide ends); frames,
/// CPU and the files written (inotify on the data folder) while the ad-free countdown runs; and
/// a save pressed with Ctrl+S while a player is dragged, so the window has a frame to show for
/// every pointer move: the longest gap between two drawn frames from the press until the saved
/// message has shown. Run under an X display:
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Kelvora.Bench -- frames 3`.
/// </summary>
public static class FrameProbe
{
    private const double WatchSeconds = 4;
    // The glide takes a third of a second: a new formation every 0.3 s keeps the board gliding.
    private const double FormationEvery = 0.3;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        string here = AppContext.BaseDirectory;
        using var x = new XClient();
        var empty = new List<(double Cpu, double Fps)>();
        var sheet = new List<Sample>();
        for (int i = 0; i < rounds; i++)
        {
            empty.Add(EmptyWindow(x, Path.Combine(here, "Kelvora.Bench.dll")));
            string data = Path.Combine(Path.GetTempPath(), "kelvora-frames-" + Guid.NewGuid().ToString("N")[..8]);
            try
            {
                sheet.Add(Sheet(x, Path.Combine(here, "Kelvora.dll"), data));
            }
            finally
            {
                if (Directory.Exists(data)) Directory.Delete(data, true);
            }
        }
        double emptyCpu = Median(empty, e => e.Cpu), emptyFps = Median(empty, e => e.Fps);
        var s = (Func<Sample, double> f) => Median(sheet, f);
        Console.WriteLine($"empty raylib window at 60 fps: {emptyCpu:0.0}% of a core, {emptyFps:0} fps");
        Console.WriteLine($"sheet at rest: {s(v => v.RestFps):0.0} fps, {s(v => v.RestCpu):0.0}% of a core = {s(v => v.RestCpu) / emptyCpu:0.00} x the empty window");
        Console.WriteLine($"glide: {s(v => v.GlideFps):0} fps, {s(v => v.GlideCpu):0}% of a core = {s(v => v.GlideCpu) / emptyCpu:0.00} x the empty window");
        Console.WriteLine($"countdown: {s(v => v.CountdownFps):0.0} fps, {s(v => v.CountdownCpu):0.0}% of a core = {s(v => v.CountdownCpu) / emptyCpu:0.00} x the empty window; " +
            $"most writes of one file in {WatchSeconds:0} s: {s(v => v.MostWrites):0}, shortest time between two writes of a file: {s(v => v.ShortestRewrite):0.00} s");
        Console.WriteLine($"save while dragging: longest gap between frames from the press to the message {s(v => v.LongestGapMs):0} ms " +
            $"(worst round {sheet.Max(v => v.LongestGapMs):0} ms), press to message {s(v => v.PressToMessageMs):0} ms, {s(v => v.SaveFps):0} fps meanwhile");
        Console.WriteLine($"(medians of {rounds} rounds)");
        return 0;
    }

    private static (double Cpu, double Fps) EmptyWindow(XClient x, string dll)
    {
        using var app = Launched.Start(x, dll, ["empty-window", "30"], probe: false);
        Thread.Sleep(1000);
        return WindowProbe.Watch(x, app.Process, app.Window, WatchSeconds, null);
    }

    private static Sample Sheet(XClient x, string dll, string data)
    {
        using var app = Launched.Start(x, dll, ["--data-dir", data, "--window", "540x960"], probe: true);
        app.Click("Play");
        app.WaitForLine("scene 'TeamSheet' shown");
        Thread.Sleep(1500);

        // The keyboard goes to the window under the pointer.
        var (cx, cy) = app.Centre("Board/Player1");
        x.MovePointer(cx, cy);
        Thread.Sleep(200);
        var (restCpu, restFps) = WindowProbe.Watch(x, app.Process, app.Window, WatchSeconds, null);
        int picked = -1;
        var tap = new Tap(x);
        var (glideCpu, glideFps) = WindowProbe.Watch(x, app.Process, app.Window, WatchSeconds, t =>
        {
            tap.Update(t);
            int step = (int)(t / FormationEvery);
            if (step == picked) return;
            picked = step;
            tap.Press(t, step % 2 == 0 ? "4" : "1", "Control_L");
        });
        tap.Update(double.PositiveInfinity);
        Thread.Sleep(1000);

        app.Click("NoAdsButton");
        Thread.Sleep(500);
        app.Click("WatchVideo");
        // The advert's Skip, drawn by the host at the canvas's top right, works once the video has run 5 s.
        var skipUntil = DateTime.UtcNow.AddSeconds(20);
        while (!app.HasLine("VireoAdsShowComplete"))
        {
            if (DateTime.UtcNow > skipUntil) throw new TimeoutException($"the advert could not be skipped:\n{app.Output()}");
            Thread.Sleep(1000);
            app.ClickCanvas(880, 120);
        }
        Thread.Sleep(1500);
        var writes = new FileWrites(data);
        var (countdownCpu, countdownFps) = WindowProbe.Watch(x, app.Process, app.Window, WatchSeconds, null);
        var (mostWrites, shortestRewrite) = writes.Stop();
        if (mostWrites == 0) throw new InvalidOperationException("no file was written during the countdown: it did not run");

        var (gap, pressToMessage, saveFps) = SaveWhileDragging(x, app);
        return new Sample(restCpu, restFps, glideCpu, glideFps, countdownCpu, countdownFps, mostWrites, shortestRewrite, gap, pressToMessage, saveFps);
    }

    /// <summary>The longest gap between frames from Ctrl+S until the message has shown, the time to the message, and the frame rate meanwhile.</summary>
    private static (double GapMs, double PressToMessageMs, double Fps) SaveWhileDragging(XClient x, Launched app)
    {
        var (px, py) = app.Centre("Board/Player9");
        x.MovePointer(px, py);
        Thread.Sleep(100);
        x.Button(down: true);
        Thread.Sleep(100);
        var clock = Stopwatch.StartNew();
        var frames = new List<double>();
        x.Drawn = window => { if (window == app.Window) frames.Add(clock.Elapsed.TotalMilliseconds); };
        double pressedAt = 0, messageAt = 0;
        var tap = new Tap(x);
        try
        {
            while (messageAt == 0 || clock.Elapsed.TotalMilliseconds < messageAt + 400)
            {
                double t = clock.Elapsed.TotalSeconds;
                if (t > 20) throw new TimeoutException($"no saved message within 20 s:\n{app.Output()}");
                double angle = t * Math.Tau / 2;
                x.MovePointer(px + 100 + (int)(-100 * Math.Cos(angle)), py + (int)(100 * Math.Sin(angle)));
                tap.Update(t);
                if (pressedAt == 0 && t > 0.5)
                {
                    pressedAt = clock.Elapsed.TotalMilliseconds;
                    tap.Press(t, "s", "Control_L");
                }
                if (pressedAt > 0 && messageAt == 0 && (app.HasLine("####SaveImageLocation####") || app.HasLine("picture was not saved")))
                    messageAt = clock.Elapsed.TotalMilliseconds;
                x.Pump();
                Thread.Sleep(1);
            }
        }
        finally
        {
            tap.Update(double.PositiveInfinity);
            x.Drawn = null;
            x.Button(down: false);
        }
        if (app.HasLine("picture was not saved")) throw new InvalidOperationException($"the save failed:\n{app.Output()}");
        double end = messageAt + 400, last = pressedAt, longest = 0;
        int count = 0;
        foreach (double f in frames)
        {
            if (f <= pressedAt || f > end) continue;
            longest = Math.Max(longest, f - last);
            last = f;
            count++;
        }
        longest = Math.Max(longest, end - last);
        return (longest, messageAt - pressedAt, count / ((end - pressedAt) / 1000));
    }

    /// <summary>A key tapped without stopping the watch: pressed at once, let go a few frames later by <see cref="Update"/>.</summary>
    private sealed class Tap(XClient x)
    {
        private string? _key, _held;
        private double _releaseAt;

        public void Press(double now, string key, string? held)
        {
            Update(double.PositiveInfinity);
            if (held is not null) x.Key(held, down: true);
            x.Key(key, down: true);
            (_key, _held, _releaseAt) = (key, held, now + 0.05);
        }

        public void Update(double now)
        {
            if (_key is null || now < _releaseAt) return;
            x.Key(_key, down: false);
            if (_held is not null) x.Key(_held, down: false);
            _key = _held = null;
        }
    }

    private static double Median<T>(List<T> samples, Func<T, double> f)
    {
        var v = samples.Select(f).Order().ToList();
        return v[v.Count / 2];
    }

    private sealed record Sample(double RestCpu, double RestFps, double GlideCpu, double GlideFps, double CountdownCpu, double CountdownFps,
        int MostWrites, double ShortestRewrite, double LongestGapMs, double PressToMessageMs, double SaveFps);

    /// <summary>
    /// Every file written under a folder while it watches, through inotify: a burst of events on
    /// one file within a tenth of a second is one write; a file written through a temporary file
    /// renamed over it counts under its own name.
    /// </summary>
    private sealed class FileWrites
    {
        private readonly FileSystemWatcher _watcher;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly List<(string File, double At)> _events = new();

        public FileWrites(string folder)
        {
            _watcher = new FileSystemWatcher(folder) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
            _watcher.Changed += (_, e) => Note(e.FullPath);
            _watcher.Created += (_, e) => Note(e.FullPath);
            _watcher.Renamed += (_, e) => Note(e.FullPath);
            _watcher.EnableRaisingEvents = true;
        }

        /// <summary>The most writes of one file, and the shortest time between two writes of the same file (infinity when none was written twice).</summary>
        public (int Most, double Shortest) Stop()
        {
            _watcher.EnableRaisingEvents = false;
            _watcher.Dispose();
            int most = 0;
            double shortest = double.PositiveInfinity;
            lock (_events)
                foreach (var file in _events.GroupBy(e => e.File))
                {
                    var writes = new List<double>();
                    foreach (var (_, at) in file.OrderBy(e => e.At))
                        if (writes.Count == 0 || at - writes[^1] > 0.1) writes.Add(at);
                    most = Math.Max(most, writes.Count);
                    for (int i = 1; i < writes.Count; i++) shortest = Math.Min(shortest, writes[i] - writes[i - 1]);
                }
            return (most, shortest);
        }

        private void Note(string path)
        {
            var file = path.EndsWith(".tmp", StringComparison.Ordinal) ? path[..^4] : path;
            lock (_events) _events.Add((file, _clock.Elapsed.TotalSeconds));
        }
    }

    /// <summary>A program started under the probe's eye: its window once it has drawn, its output, and its answers to the test probe's questions.</summary>
    private sealed class Launched : IDisposable
    {
        private readonly XClient _x;
        private readonly List<string> _lines = new();
        private readonly Dictionary<int, string> _answers = new();
        private int _nextQuestion;

        private Launched(XClient x, Process process)
        {
            _x = x;
            Process = process;
        }

        public Process Process { get; }

        public nint Window { get; private set; }

        public static Launched Start(XClient x, string dll, string[] args, bool probe)
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true };
            start.ArgumentList.Add(dll);
            foreach (var a in args) start.ArgumentList.Add(a);
            if (probe) start.Environment["KELVORA_TEST_PROBE"] = "1";
            x.Pump();
            x.ForgetFirstDrawn();
            var app = new Launched(x, Process.Start(start)!);
            app.Process.ErrorDataReceived += (_, e) => app.Take(e.Data);
            app.Process.OutputDataReceived += (_, e) => app.Take(e.Data);
            app.Process.BeginErrorReadLine();
            app.Process.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (x.FirstDrawn == 0)
            {
                if (app.Process.HasExited || clock.Elapsed.TotalSeconds > 30)
                {
                    app.Dispose();
                    throw new InvalidOperationException($"{dll} drew no frame:\n{app.Output()}");
                }
                x.Pump();
                Thread.Sleep(1);
            }
            app.Window = x.FirstDrawn;
            return app;
        }

        /// <summary>The middle of a named object in screen coordinates (a control's rectangle, or an object's place on the pitch).</summary>
        public (int X, int Y) Centre(string path)
        {
            var words = Ask($"find {path}").Split(' ');
            if (words[0] != "found" || words[5] != "shown") throw new InvalidOperationException($"'{path}' is not shown: {string.Join(' ', words)}");
            double Number(int i) => double.Parse(words[i], CultureInfo.InvariantCulture);
            var origin = _x.Origin(Window);
            return (origin.X + (int)(Number(1) + Number(3) / 2), origin.Y + (int)(Number(2) + Number(4) / 2));
        }

        public void Click(string path)
        {
            var (cx, cy) = Centre(path);
            WindowProbe.Click(_x, cx, cy);
        }

        /// <summary>Clicks a point of the canvas (1080 x 1920 pixels), wherever the window shows it.</summary>
        public void ClickCanvas(float canvasX, float canvasY)
        {
            var words = Ask(FormattableString.Invariant($"point {canvasX} {canvasY}")).Split(' ');
            var origin = _x.Origin(Window);
            WindowProbe.Click(_x, origin.X + (int)double.Parse(words[1], CultureInfo.InvariantCulture), origin.Y + (int)double.Parse(words[2], CultureInfo.InvariantCulture));
        }

        public void WaitForLine(string text) => WindowProbe.WaitForLine(_lines, text, Process);

        public bool HasLine(string text)
        {
            lock (_lines) return _lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
        }

        public string Output()
        {
            lock (_lines) return string.Join('\n', _lines);
        }

        private string Ask(string question)
        {
            int id;
            lock (_answers) id = ++_nextQuestion;
            Process.StandardInput.WriteLine($"{id} {question}");
            Process.StandardInput.Flush();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            lock (_answers)
            {
                while (!_answers.ContainsKey(id))
                {
                    var left = deadline - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero || Process.HasExited) throw new TimeoutException($"no answer to '{question}':\n{Output()}");
                    Monitor.Wait(_answers, left);
                }
                return _answers[id];
            }
        }

        private void Take(string? line)
        {
            if (line is null) return;
            const string prefix = "kelvora-probe ";
            if (line.StartsWith(prefix, StringComparison.Ordinal))
            {
                var rest = line[prefix.Length..];
                int space = rest.IndexOf(' ');
                if (space > 0 && int.TryParse(rest[..space], CultureInfo.InvariantCulture, out int id))
                    lock (_answers)
                    {
                        _answers[id] = rest[(space + 1)..];
                        Monitor.PulseAll(_answers);
                    }
                return;
            }
            lock (_lines) _lines.Add(line);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill();
            Process.WaitForExit();
            Process.Dispose();
        }
    }
}
