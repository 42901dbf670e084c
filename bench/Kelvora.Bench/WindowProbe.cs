using System.Diagnostics;
using System.Globalization;

namespace Kelvora.Bench;

/// <summary>
/// Starts Kelvora and an empty raylib window the same way, several times each, and watches them
/// from outside through an X client of its own: the time from the start of the process to the
/// window's first drawn frame (DAMAGE), the peak memory at that moment, then the frames drawn
/// and the CPU used at rest, and for Kelvora on the team sheet at rest and while a player is
/// dragged round in circles by real pointer events (XTEST). Run under an X display:
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Kelvora.Bench -- startup 5`;
/// a program after the rounds (the published build's `kelvora`) is started in place of `dotnet Kelvora.dll`.
/// </summary>
public static class WindowProbe
{
    private const double RestSeconds = 3, DragSeconds = 4;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        string here = AppContext.BaseDirectory;
        string? program = args.Length > 1 ? Path.GetFullPath(args[1]) : null;
        var empty = new List<Sample>();
        var app = new List<Sample>();
        using var x = new XClient();
        for (int i = 0; i < rounds; i++)
        {
            empty.Add(Measure(x, Path.Combine(here, "Kelvora.Bench.dll"), ["empty-window", "30"], sheet: false));
            string data = Path.Combine(Path.GetTempPath(), "kelvora-probe-" + Guid.NewGuid().ToString("N")[..8]);
            string[] options = ["--data-dir", data, "--window", "540x960"];
            app.Add(program is null ? Measure(x, Path.Combine(here, "Kelvora.dll"), options, sheet: true) : Measure(x, null, [program, .. options], sheet: true));
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
        var e = Summary.Of(empty);
        var k = Summary.Of(app);
        Console.WriteLine($"empty raylib window: first frame {e.FirstFrameMs:0} ms, peak {e.PeakAtFirstFrameMb:0} MiB at it; at 60 fps {e.RestCpu:0.0}% of a core, {e.RestFps:0} fps");
        Console.WriteLine($"Kelvora: first frame {k.FirstFrameMs:0} ms, peak {k.PeakAtFirstFrameMb:0} MiB at it; menu at rest {k.RestCpu:0.0}% of a core, {k.RestFps:0.0} fps");
        Console.WriteLine($"Kelvora team sheet: at rest {k.SheetRestCpu:0.0}% of a core, {k.SheetRestFps:0.0} fps; dragging a player {k.DragCpu:0}% of a core, {k.DragFps:0} fps; peak {k.PeakMb:0} MiB");
        Console.WriteLine($"ratios to the empty window (medians of {rounds}): first frame {k.FirstFrameMs / e.FirstFrameMs:0.00} x, " +
            $"sheet at rest {k.SheetRestCpu / e.RestCpu:0.00} x CPU, drag {k.DragCpu / e.RestCpu:0.00} x CPU at {k.DragFps / e.RestFps:0.00} x the frame rate");
        return 0;
    }

    /// <param name="dll">Started through dotnet; when null, the first of <paramref name="args"/> is the program itself.</param>
    private static Sample Measure(XClient x, string? dll, string[] args, bool sheet)
    {
        var start = new ProcessStartInfo(dll is null ? args[0] : "dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in dll is null ? args[1..] : [dll, .. args]) start.ArgumentList.Add(a);
        x.Pump();
        x.ForgetFirstDrawn();
        var clock = Stopwatch.StartNew();
        var lines = new List<string>();
        using var p = StartCollecting(start, lines);
        try
        {
            while (x.FirstDrawn == 0)
            {
                if (p.HasExited || clock.Elapsed.TotalSeconds > 30) throw new InvalidOperationException($"{dll ?? args[0]} drew no frame:\n{string.Join('\n', lines)}");
                x.Pump();
                Thread.Sleep(1);
            }
            double firstFrame = clock.Elapsed.TotalMilliseconds;
            double peakAtFirst = PeakMb(p.Id);
            nint window = x.FirstDrawn;
            Thread.Sleep(1000);
            var (restCpu, restFps) = Watch(x, p, window, RestSeconds, null);
            if (!sheet) return new Sample(firstFrame, peakAtFirst, restCpu, restFps, 0, 0, 0, 0, PeakMb(p.Id));

            var origin = x.Origin(window);
            Click(x, origin.X + 270, origin.Y + 595);
            WaitForLine(lines, "scene 'TeamSheet' shown", p);
            Thread.Sleep(1500);
            var (sheetCpu, sheetFps) = Watch(x, p, window, RestSeconds, null);
            // Player 9's shirt, dragged round a circle over the pitch.
            int cx = origin.X + 95, cy = origin.Y + 440;
            x.MovePointer(cx, cy);
            Thread.Sleep(100);
            x.Button(down: true);
            Thread.Sleep(100);
            var (dragCpu, dragFps) = Watch(x, p, window, DragSeconds, t =>
            {
                double angle = t * Math.Tau / 2;
                x.MovePointer(cx + 120 + (int)(-120 * Math.Cos(angle)), cy + (int)(120 * Math.Sin(angle)));
            });
            x.Button(down: false);
            return new Sample(firstFrame, peakAtFirst, restCpu, restFps, sheetCpu, sheetFps, dragCpu, dragFps, PeakMb(p.Id));
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
        }
    }

    /// <summary>CPU (% of one core) and frames a second of the window over <paramref name="seconds"/>, doing <paramref name="meanwhile"/> about every 4 ms.</summary>
    internal static (double Cpu, double Fps) Watch(XClient x, Process p, nint window, double seconds, Action<double>? meanwhile)
    {
        x.Pump();
        x.Frames[window] = 0;
        double cpuBefore = CpuSeconds(p.Id);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            meanwhile?.Invoke(clock.Elapsed.TotalSeconds);
            x.Pump();
            Thread.Sleep(4);
        }
        x.Pump();
        double wall = clock.Elapsed.TotalSeconds;
        return ((CpuSeconds(p.Id) - cpuBefore) / wall * 100, x.Frames[window] / wall);
    }

    internal static void Click(XClient x, int screenX, int screenY)
    {
        x.MovePointer(screenX, screenY);
        Thread.Sleep(80);
        x.Button(down: true);
        Thread.Sleep(80);
        x.Button(down: false);
    }

    /// <summary>Starts a program whose standard output and error lines are collected into <paramref name="lines"/> (locked while added to).</summary>
    internal static Process StartCollecting(ProcessStartInfo start, List<string> lines)
    {
        var p = Process.Start(start)!;
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    internal static void WaitForLine(List<string> lines, string text, Process p)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !p.HasExited)
        {
            lock (lines)
                if (lines.Exists(l => l.Contains(text, StringComparison.Ordinal))) return;
            Thread.Sleep(10);
        }
        lock (lines) throw new TimeoutException($"no line with '{text}':\n{string.Join('\n', lines)}");
    }

    internal static double CpuSeconds(int pid)
    {
        // Fields 14 and 15 of /proc/PID/stat: user and system time in clock ticks (100 a second).
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    internal static double PeakMb(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    }

    private sealed record Sample(double FirstFrameMs, double PeakAtFirstFrameMb, double RestCpu, double RestFps,
        double SheetRestCpu, double SheetRestFps, double DragCpu, double DragFps, double PeakMb);

    private sealed record Summary(double FirstFrameMs, double PeakAtFirstFrameMb, double RestCpu, double RestFps,
        double SheetRestCpu, double SheetRestFps, double DragCpu, double DragFps, double PeakMb)
    {
        public static Summary Of(List<Sample> s) => new(
            Median(s, v => v.FirstFrameMs), Median(s, v => v.PeakAtFirstFrameMb), Median(s, v => v.RestCpu), Median(s, v => v.RestFps),
            Median(s, v => v.SheetRestCpu), Median(s, v => v.SheetRestFps), Median(s, v => v.DragCpu), Median(s, v => v.DragFps), Median(s, v => v.PeakMb));

        private static double Median(List<Sample> samples, Func<Sample, double> f)
        {
            var v = samples.Select(f).Order().ToList();
            return v[v.Count / 2];
        }
    }
}
