using System.Diagnostics;
using System.Globalization;

namespace Kelvora.Bench;

/// <summary>
/// Resizes Kelvora's window on the team sheet from outside, as a window manager would, through
/// an X client of its own, and times each resize from the request to the first frame the window
/// shows at its new size (DAMAGE reports the drawable's size with each frame). A round is four
/// resizes: narrow to wide and back (each a switch between the layouts) and a resize within
/// each layout. Then it drags the window's corner between the two layouts, a new size every
/// 16 ms, and times the gaps between the frames shown meanwhile; last, the same resizes after
/// pauses of random length, so that some come while the window settles. Run under an X display:
/// `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Kelvora.Bench -- resize 20`;
/// `resize 20 kits` does the same with the team kits page open, its page of shirts drawn at each size.
/// </summary>
public static class ResizeProbe
{
    private static readonly TimeSpan FrameTimeout = TimeSpan.FromSeconds(5);

    // Each size with what reaching it from the one before is.
    private static readonly (int Width, int Height, string Kind)[] Round =
    [
        (1280, 800, "switch to wide"), (1180, 740, "resize, wide"), (540, 960, "switch to narrow"), (600, 1000, "resize, narrow"),
    ];

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        bool kits = args.Length > 1 && args[1] == "kits";
        string data = Path.Combine(Path.GetTempPath(), "kelvora-resize-" + Guid.NewGuid().ToString("N")[..8]);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Kelvora.dll"), "--data-dir", data, "--window", "600x1000" }) start.ArgumentList.Add(a);
        using var x = new XClient();
        x.Pump();
        var lines = new List<string>();
        using var p = WindowProbe.StartCollecting(start, lines);
        try
        {
            var window = FirstWindow(x, p);
            Thread.Sleep(1000);
            var origin = x.Origin(window);
            // Play, in the middle of the menu at 600 x 1000.
            WindowProbe.Click(x, origin.X + 300, origin.Y + 620);
            WindowProbe.WaitForLine(lines, "scene 'TeamSheet' shown", p);
            Thread.Sleep(1500);
            if (kits)
            {
                // The toolbar's Style tab, then Team kits.
                WindowProbe.Click(x, origin.X + 161, origin.Y + 909);
                Thread.Sleep(300);
                WindowProbe.Click(x, origin.X + 180, origin.Y + 963);
                Thread.Sleep(1000);
            }
            // The pointer off the window, so no hover redraws mix in.
            x.MovePointer(1270, 1010);
            Thread.Sleep(300);

            var times = Round.ToDictionary(r => r.Kind, _ => new List<double>());
            for (int i = 0; i < rounds; i++)
                foreach (var (width, height, kind) in Round)
                {
                    times[kind].Add(Resize(x, window, width, height));
                    // Let the window settle, as between two drags of its corner.
                    Thread.Sleep(150);
                }
            foreach (var (kind, ms) in times)
            {
                var sorted = ms.Order().ToList();
                Console.WriteLine($"{kind,-18} from the request to the first frame at the new size: median {sorted[sorted.Count / 2]:0.0} ms, " +
                    $"slowest {sorted[^1]:0.0} ms ({sorted.Count} resizes)");
            }
            var all = times.Values.SelectMany(v => v).ToList();
            Console.WriteLine($"every resize: slowest {all.Max():0.0} ms; over 50 ms: {all.Count(v => v > 50)} of {all.Count}");

            // The corner dragged from the narrow window to the wide one and back, a new size every 16 ms.
            var gaps = new List<double>();
            int frames = 0;
            for (int i = 0; i < rounds; i++)
            {
                frames += DragCorner(x, window, (540, 960), (1280, 800), gaps);
                frames += DragCorner(x, window, (1280, 800), (540, 960), gaps);
            }
            gaps.Sort();
            Console.WriteLine($"corner dragged between the layouts {2 * rounds} times: {frames} frames, the gap between two frames median " +
                $"{gaps[gaps.Count / 2]:0.0} ms, slowest {gaps[^1]:0.0} ms; gaps over 50 ms: {gaps.Count(g => g > 50)} of {gaps.Count}");
            // Resizes after pauses of any length up to half a second, so that some come while the window draws
            // what it keeps for a settled size, and others long after.
            var random = new Random(17);
            var paused = new List<double>();
            for (int i = 0; i < rounds; i++)
                foreach (var (width, height, _) in Round)
                {
                    Thread.Sleep(random.Next(0, 500));
                    paused.Add(Resize(x, window, width, height));
                }
            paused.Sort();
            Console.WriteLine($"resizes after pauses of 0 to 500 ms: median {paused[paused.Count / 2]:0.0} ms, slowest {paused[^1]:0.0} ms; " +
                $"over 50 ms: {paused.Count(v => v > 50)} of {paused.Count}");
            lock (lines)
            {
                var errors = lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
                Console.WriteLine(errors.Count == 0 ? "no errors in the program's log" : "errors in the program's log:\n" + string.Join('\n', errors));
            }
            return 0;
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    private static nint FirstWindow(XClient x, Process p)
    {
        x.ForgetFirstDrawn();
        var clock = Stopwatch.StartNew();
        while (x.FirstDrawn == 0)
        {
            if (p.HasExited || clock.Elapsed > TimeSpan.FromSeconds(30)) throw new InvalidOperationException("Kelvora drew no frame");
            x.Pump();
            Thread.Sleep(1);
        }
        return x.FirstDrawn;
    }

    /// <summary>
    /// Resizes the window in 30 steps 16 ms apart, as a hand dragging its corner, until the frame at
    /// the last size; adds the time between each two frames shown meanwhile to <paramref name="gaps"/>
    /// and returns how many frames were shown.
    /// </summary>
    private static int DragCorner(XClient x, nint window, (int Width, int Height) from, (int Width, int Height) to, List<double> gaps)
    {
        const int Steps = 30;
        x.Pump();
        int frames = x.Frames[window], shown = 0;
        double last = -1;
        var clock = Stopwatch.StartNew();
        for (int i = 1; i <= Steps; i++)
        {
            int width = from.Width + (to.Width - from.Width) * i / Steps, height = from.Height + (to.Height - from.Height) * i / Steps;
            x.Resize(window, width, height);
            double until = clock.Elapsed.TotalMilliseconds + (i < Steps ? 16 : FrameTimeout.TotalMilliseconds);
            while (clock.Elapsed.TotalMilliseconds < until)
            {
                x.Pump();
                if (x.Frames[window] != frames)
                {
                    frames = x.Frames[window];
                    shown++;
                    double now = clock.Elapsed.TotalMilliseconds;
                    if (last >= 0) gaps.Add(now - last);
                    last = now;
                    if (i == Steps && x.DrawnSize[window] == (width, height)) break;
                }
                Thread.SpinWait(200);
            }
        }
        if (x.DrawnSize[window] != to) throw new TimeoutException($"no frame at {to.Width} x {to.Height} within {FrameTimeout.TotalSeconds} s of the drag's end");
        Thread.Sleep(150);
        return shown;
    }

    /// <summary>Milliseconds from asking for the size to the first frame drawn at it.</summary>
    private static double Resize(XClient x, nint window, int width, int height)
    {
        x.Pump();
        int framesBefore = x.Frames[window];
        var clock = Stopwatch.StartNew();
        x.Resize(window, width, height);
        while (true)
        {
            x.Pump();
            if (x.Frames[window] > framesBefore && x.DrawnSize[window] == (width, height)) return clock.Elapsed.TotalMilliseconds;
            if (clock.Elapsed > FrameTimeout) throw new TimeoutException($"no frame at {width} x {height} within {FrameTimeout.TotalSeconds} s");
            Thread.SpinWait(200);
        }
    }
}
