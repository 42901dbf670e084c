using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Kelvora.Bench;

/// <summary>Kelvora started with its test probe on, its window found by its first drawn frame.</summary>
public sealed class ProbedApp : IDisposable
{
    private readonly XClient _x;
    private readonly Process _process;
    private readonly nint _window;
    private readonly List<string> _log = new();
    private readonly BlockingCollection<string> _answers = new();
    private int _asked;

    /// <param name="environment">Variables set for the program beside the probe's own.</param>
    /// <param name="window">The window's size, as the program's --window option takes it.</param>
    public ProbedApp(XClient x, string dll, string data, IReadOnlyDictionary<string, string>? environment = null, string window = "540x960")
    {
        _x = x;
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true,
        };
        start.Environment["KELVORA_TEST_PROBE"] = "1";
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        foreach (var a in new[] { dll, "--data-dir", data, "--window", window }) start.ArgumentList.Add(a);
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

    public Process Process => _process;

    /// <summary>The window's top-left corner on the screen.</summary>
    public (int X, int Y) Origin => _x.Origin(_window);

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
        // The window's damage reports pile up in this client unless read.
        _x.Pump();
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

    /// <summary>The program's lines (standard output and error) holding <paramref name="text"/>.</summary>
    public List<string> LinesWith(string text)
    {
        lock (_log) return _log.FindAll(l => l.Contains(text, StringComparison.Ordinal));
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

    public void Step(string what) { Console.WriteLine($"{what}: peak {PeakMb():0} MiB, resident {ResidentMb():0} MiB"); if (Environment.GetEnvironmentVariable("SMAPS") is string f) { var p = Process.Start("python3", new[]{f, _process.Id.ToString()}); p.WaitForExit(); } }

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
