using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kelvora.Bench;

/// <summary>
/// Starts Kelvora and an empty raylib window side by side, several times each, and reports the
/// time to the first presented frame, the peak memory, the CPU of an idle minute's part, and for
/// Kelvora how long the team sheet takes to show after Play is pressed (real X input, xdotool).
/// Run under an X display: `xvfb-run -s "-screen 0 1280x1024x24" dotnet run -c Release --project
/// bench/Kelvora.Bench -- startup`.
/// </summary>
public static partial class WindowProbe
{
    private const double IdleSeconds = 4;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        string here = AppContext.BaseDirectory;
        string kelvora = Path.Combine(here, "Kelvora.dll");
        string bench = Path.Combine(here, "Kelvora.Bench.dll");
        var empty = new List<Sample>();
        var app = new List<Sample>();
        for (int i = 0; i < rounds; i++)
        {
            empty.Add(Measure(bench, new[] { "empty-window", "8" }, pressPlay: false));
            string data = Path.Combine(Path.GetTempPath(), "kelvora-probe-" + Guid.NewGuid().ToString("N")[..8]);
            app.Add(Measure(kelvora, new[] { "--data-dir", data, "--window", "540x960" }, pressPlay: true));
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
        Report("empty raylib window", empty);
        Report("Kelvora (Menu)", app);
        double ratio = Median(app, s => s.FirstFrameMs) / Median(empty, s => s.FirstFrameMs);
        Console.WriteLine($"start-up ratio Kelvora / empty window: {ratio:0.00}");
        return 0;
    }

    private static void Report(string name, List<Sample> samples)
    {
        Console.WriteLine($"{name}: first frame {Median(samples, s => s.FirstFrameMs):0} ms (median of {samples.Count}), " +
            $"peak memory {Median(samples, s => s.PeakAtFirstFrameMb):0} MB at the first frame, {Median(samples, s => s.PeakMb):0} MB at the end, idle CPU {Median(samples, s => s.IdleCpuPercent):0}% of a core" +
            (samples[0].SceneSwitchMs is null ? "" : $", team sheet shown {Median(samples, s => s.SceneSwitchMs ?? 0):0} ms after Play"));
    }

    private static double Median(List<Sample> samples, Func<Sample, double> f)
    {
        var v = samples.Select(f).Order().ToList();
        return v[v.Count / 2];
    }

    private static Sample Measure(string dll, string[] args, bool pressPlay)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var lines = new List<string>();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        double first = WaitForNumber(lines, FirstFrame(), p);
        double peakAtStart = PeakMb(p.Id);
        Thread.Sleep(1000);
        var (cpuBefore, wallBefore) = (CpuSeconds(p.Id), Stopwatch.GetTimestamp());
        Thread.Sleep(TimeSpan.FromSeconds(IdleSeconds));
        double cpu = (CpuSeconds(p.Id) - cpuBefore) / Stopwatch.GetElapsedTime(wallBefore).TotalSeconds * 100;
        double? sceneSwitch = null;
        if (pressPlay)
        {
            ClickCanvas(p.Id, 260, 1140);
            sceneSwitch = WaitForNumber(lines, SceneShown(), p);
            Thread.Sleep(500);
        }
        double peak = PeakMb(p.Id);
        p.Kill();
        p.WaitForExit();
        return new Sample(first, peakAtStart, peak, cpu, sceneSwitch);
    }

    private static double WaitForNumber(List<string> lines, Regex pattern, Process p)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline && !p.HasExited)
        {
            lock (lines)
                foreach (var line in lines)
                    if (pattern.Match(line) is { Success: true } m) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            Thread.Sleep(10);
        }
        lock (lines) throw new TimeoutException($"no line matching {pattern}:\n{string.Join('\n', lines)}");
    }

    private static void ClickCanvas(int pid, float canvasX, float canvasY)
    {
        string id = Tool("xdotool", "search", "--sync", "--pid", pid.ToString(), "--name", "^Kelvora$").Split('\n')[0];
        var g = Tool("xdotool", "getwindowgeometry", "--shell", id).Split('\n').Select(l => l.Split('=')).Where(a => a.Length == 2)
            .ToDictionary(a => a[0], a => int.Parse(a[1], CultureInfo.InvariantCulture));
        float scale = MathF.Min(g["WIDTH"] / 1080f, g["HEIGHT"] / 1920f);
        int x = (int)(g["X"] + (g["WIDTH"] - 1080 * scale) / 2 + canvasX * scale);
        int y = (int)(g["Y"] + (g["HEIGHT"] - 1920 * scale) / 2 + canvasY * scale);
        Tool("xdotool", "mousemove", "--sync", x.ToString(), y.ToString());
        Thread.Sleep(50);
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(50);
        Tool("xdotool", "mouseup", "1");
    }

    private static string Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static double CpuSeconds(int pid)
    {
        // Fields 14 and 15 of /proc/PID/stat: user and system time in clock ticks (100 a second).
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static double PeakMb(int pid)
    {
        var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    }

    [GeneratedRegex(@"first frame presented (\d+) ms")]
    private static partial Regex FirstFrame();

    [GeneratedRegex(@"scene 'TeamSheet' shown (\d+) ms after it was asked for")]
    private static partial Regex SceneShown();

    private sealed record Sample(double FirstFrameMs, double PeakAtFirstFrameMb, double PeakMb, double IdleCpuPercent, double? SceneSwitchMs);
}
