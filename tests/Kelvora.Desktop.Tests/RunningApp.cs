using System.Diagnostics;
using System.Text;

namespace Kelvora.Desktop.Tests;

/// <summary>
/// The real program in a window on the virtual screen, driven by real X input (xdotool) and
/// read back by screenshots of its window (xwd), in canvas coordinates.
/// </summary>
public sealed class RunningApp : IDisposable
{
    public const int CanvasWidth = 1080;
    public const int CanvasHeight = 1920;

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly object _gate = new();

    private RunningApp(string dataDir, Process process)
    {
        DataDir = dataDir;
        _process = process;
    }

    public string DataDir { get; }
    public string WindowId { get; private set; } = "";

    public string Output
    {
        get
        {
            lock (_gate) return _output.ToString();
        }
    }

    /// <summary>Starts Kelvora at 540 x 960 with its own data folder and waits for its first frame.</summary>
    public static RunningApp Start(params string[] extraArgs) =>
        StartIn(Path.Combine(Path.GetTempPath(), "kelvora-window-" + Guid.NewGuid().ToString("N")[..8]), extraArgs);

    /// <summary>Starts Kelvora on <paramref name="dataDir"/>, an earlier run's folder to start it again.</summary>
    public static RunningApp StartIn(string dataDir, params string[] extraArgs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvora.dll"));
        foreach (var a in new[] { "--data-dir", dataDir, "--window", "540x960" }.Concat(extraArgs)) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = VirtualScreen.Name;
        var process = Process.Start(start)!;
        var app = new RunningApp(dataDir, process);
        process.OutputDataReceived += (_, e) => app.Append(e.Data);
        process.ErrorDataReceived += (_, e) => app.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        app.WaitForOutput("first frame presented", TimeSpan.FromSeconds(30));
        app.WindowId = Tool("xdotool", "search", "--sync", "--pid", process.Id.ToString(), "--name", "Kelvora$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        return app;
    }

    public void WaitForOutput(string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!Output.Contains(text))
        {
            if (_process.HasExited) throw new InvalidOperationException($"Kelvora exited ({_process.ExitCode}) before '{text}':\n{Output}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"no '{text}' within {timeout}:\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Presses Play on the menu and waits for the team sheet's toolbar.</summary>
    public Screenshot OpenTeamSheet()
    {
        WaitFor(s => s.Near(260, 1140, 0x2B, 0xD9, 0x6B), "the menu's Play button");
        Click(540, 1190);
        // The toolbar's own navy at its left edge, where no button sits.
        return WaitFor(s => s.Near(6, 1850, 0x0E, 0x18, 0x30, 3), "the team sheet's toolbar");
    }

    /// <summary>Clicks the primary button at a canvas point, as a user would.</summary>
    public void Click(float canvasX, float canvasY)
    {
        var (x, y) = ToScreen(canvasX, canvasY);
        Tool("xdotool", "mousemove", "--sync", x.ToString(), y.ToString());
        Thread.Sleep(80);
        // Held for a few frames, as a finger would: a press and release inside one frame is no click.
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        Tool("xdotool", "mouseup", "1");
        Thread.Sleep(150);
    }

    /// <summary>Presses at one canvas point, moves in steps to another, and releases there.</summary>
    public void Drag(float fromX, float fromY, float toX, float toY, int steps = 12)
    {
        var (x0, y0) = ToScreen(fromX, fromY);
        var (x1, y1) = ToScreen(toX, toY);
        Tool("xdotool", "mousemove", "--sync", x0.ToString(), y0.ToString());
        Thread.Sleep(60);
        Tool("xdotool", "mousedown", "1");
        Thread.Sleep(60);
        for (int i = 1; i <= steps; i++)
        {
            Tool("xdotool", "mousemove", (x0 + (x1 - x0) * i / steps).ToString(), (y0 + (y1 - y0) * i / steps).ToString());
            Thread.Sleep(25);
        }
        Thread.Sleep(60);
        Tool("xdotool", "mouseup", "1");
        Thread.Sleep(150);
    }

    public void Type(string text)
    {
        Tool("xdotool", "type", "--delay", "40", text);
        Thread.Sleep(150);
    }

    /// <summary>Presses and releases a key (or a chord such as "ctrl+a"), held for a few frames as a hand would.</summary>
    public void Key(string key)
    {
        Tool("xdotool", "keydown", key);
        Thread.Sleep(80);
        Tool("xdotool", "keyup", key);
        Thread.Sleep(120);
    }

    /// <summary>The window's picture, mapped back to canvas coordinates.</summary>
    public Screenshot Capture()
    {
        string file = Path.Combine(DataDir, $"shot-{Guid.NewGuid():N}.xwd");
        Directory.CreateDirectory(DataDir);
        Tool("xwd", "-silent", "-id", WindowId, "-out", file);
        var shot = Screenshot.FromXwd(File.ReadAllBytes(file));
        File.Delete(file);
        return shot;
    }

    /// <summary>Waits until the window's title is <paramref name="title"/>.</summary>
    public void WaitForTitle(string title, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        string shown;
        while ((shown = Tool("xdotool", "getwindowname", WindowId).Trim()) != title)
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"the window's title is '{shown}', not '{title}'\n{Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits until a capture satisfies <paramref name="condition"/>, or fails with what it saw.</summary>
    public Screenshot WaitFor(Func<Screenshot, bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var shot = Capture();
            if (condition(shot)) return shot;
            if (DateTime.UtcNow > deadline)
            {
                string path = Path.Combine(Path.GetTempPath(), $"kelvora-failed-{Guid.NewGuid():N}.ppm");
                shot.SavePpm(path);
                throw new Xunit.Sdk.XunitException($"{what} did not happen within {seconds} s; last screenshot: {path}\n{Output}");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>Whether the program ended by itself within <paramref name="timeout"/>.</summary>
    public bool ExitsWithin(TimeSpan timeout) => _process.WaitForExit(timeout);

    /// <summary>Ends the program at once (SIGKILL), as a crash or a power cut would, and leaves its folder.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill();
        _process.WaitForExit(5000);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private (int x, int y) ToScreen(float canvasX, float canvasY)
    {
        var geometry = Tool("xdotool", "getwindowgeometry", "--shell", WindowId)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('='))
            .Where(p => p.Length == 2)
            .ToDictionary(p => p[0], p => int.Parse(p[1]));
        float w = geometry["WIDTH"], h = geometry["HEIGHT"];
        float scale = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        float left = (w - CanvasWidth * scale) / 2, top = (h - CanvasHeight * scale) / 2;
        return ((int)(geometry["X"] + left + canvasX * scale), (int)(geometry["Y"] + top + canvasY * scale));
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_gate) _output.AppendLine(line);
    }

    internal static string Tool(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = VirtualScreen.Name;
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20000))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        return output.Result;
    }
}
