using System.Diagnostics;
using System.Globalization;
using System.Text;
using Kelvora.Desktop.Platform;

namespace Kelvora.Desktop.Tests;

/// <summary>
/// The real program in a window on the virtual screen, driven by real X input (xdotool) and
/// read back by screenshots of its window (xwd), in canvas coordinates. Where a control is,
/// where the canvas sits and how many frames have run, it asks the program itself through its
/// test probe, so input lands where the program draws and waits last exactly as many frames
/// as the program needs.
/// </summary>
public sealed class RunningApp : IDisposable
{
    public const int CanvasWidth = 1080;
    public const int CanvasHeight = 1920;

    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(20);

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly Dictionary<int, string> _answers = new();
    private readonly object _gate = new();
    private int _nextQuestion;

    private RunningApp(string dataDir, string display, Process process)
    {
        DataDir = dataDir;
        Display = display;
        _process = process;
    }

    public string DataDir { get; }

    /// <summary>The X display the program's window is on.</summary>
    public string Display { get; }
    public string WindowId { get; private set; } = "";

    public string Output
    {
        get
        {
            lock (_gate) return _output.ToString();
        }
    }

    /// <summary>Starts Kelvora at 540 x 960 with its own data folder and waits for its first frame.</summary>
    public static RunningApp Start(params string[] extraArgs) => StartIn(NewDataDir(), extraArgs);

    /// <summary>Starts Kelvora as <see cref="Start(string[])"/> does, with <paramref name="environment"/> set for it (a PATH with stand-in tools first).</summary>
    public static RunningApp Start(IReadOnlyDictionary<string, string> environment, params string[] extraArgs) =>
        StartIn(NewDataDir(), environment, extraArgs);

    /// <summary>Starts Kelvora on <paramref name="dataDir"/>, an earlier run's folder to start it again.</summary>
    public static RunningApp StartIn(string dataDir, params string[] extraArgs) => StartIn(dataDir, new Dictionary<string, string>(), extraArgs);

    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "kelvora-window-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>
    /// Starts Kelvora on <paramref name="dataDir"/> with no size given, so the window opens as the
    /// program itself decides (as it was left, say); on <paramref name="display"/> when given
    /// (<see cref="VirtualScreen.WithWindowManager"/>), else on the bare screen.
    /// </summary>
    public static RunningApp StartUnsized(string dataDir, string? display = null) =>
        StartIn(dataDir, new Dictionary<string, string>(), [], sized: false, display);

    /// <summary>Starts Kelvora on <paramref name="dataDir"/> with <paramref name="environment"/> set for it.</summary>
    public static RunningApp StartIn(string dataDir, IReadOnlyDictionary<string, string> environment, string[] extraArgs, bool sized = true, string? display = null)
    {
        display ??= VirtualScreen.Name;
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvora.dll"));
        string[] size = sized ? ["--window", "540x960"] : [];
        foreach (var a in new[] { "--data-dir", dataDir }.Concat(size).Concat(extraArgs)) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        start.Environment[TestProbe.Variable] = "1";
        foreach (var (name, value) in environment) start.Environment[name] = value;
        var process = Process.Start(start)!;
        var app = new RunningApp(dataDir, display, process);
        process.OutputDataReceived += (_, e) => app.Append(e.Data);
        process.ErrorDataReceived += (_, e) => app.Append(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        app.WaitForOutput("first frame presented", TimeSpan.FromSeconds(30));
        app.WindowId = app.On("xdotool", "search", "--sync", "--pid", process.Id.ToString(), "--name", "Kelvora$")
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
        Click("Play");
        // The toolbar's own navy at its left edge, where no button sits.
        return WaitFor(s => s.Near(6, 1850, 0x0E, 0x18, 0x30, 3), "the team sheet's toolbar");
    }

    /// <summary>
    /// Clicks the middle of the control at <paramref name="path"/> ("Play", "UI/EditPanel/Close"),
    /// as the program places it now; fails when it is missing, hidden or covered by another.
    /// </summary>
    public void Click(string path)
    {
        var (x, y, width, height) = Find(path);
        ClickWindow(x + width / 2, y + height / 2);
    }

    /// <summary>Where the control or object at <paramref name="path"/> is in the window; fails unless a click at its middle would reach it.</summary>
    public (float x, float y, float width, float height) Find(string path)
    {
        var answer = Ask($"find {path}");
        if (answer == "missing") throw new Xunit.Sdk.XunitException($"the program has no object '{path}' on its scene");
        var words = answer.Split(' ', 7);
        if (words[5] != "shown") throw new Xunit.Sdk.XunitException($"'{path}' is hidden");
        var name = path[(path.LastIndexOf('/') + 1)..];
        var (x, y, width, height) = (Number(words[1]), Number(words[2]), Number(words[3]), Number(words[4]));
        // An object on the pitch has no rectangle of its own: what is hit there is the pitch's.
        if (width > 0 && words[6] != name) throw new Xunit.Sdk.XunitException($"a click on '{path}' lands on '{words[6]}'");
        return (x, y, width, height);
    }

    /// <summary>Double-clicks the middle of the object at <paramref name="path"/>: two presses a frame long, a frame apart.</summary>
    public void DoubleClick(string path)
    {
        var (x, y, width, height) = Find(path);
        MoveTo(x + width / 2, y + height / 2);
        for (int i = 0; i < 2; i++)
        {
            On("xdotool", "mousedown", "1");
            WaitFrames(1);
            On("xdotool", "mouseup", "1");
            WaitFrames(1);
        }
        WaitFrames(2);
    }

    /// <summary>Clicks the secondary (right) button on the middle of the object at <paramref name="path"/>, held for a few frames.</summary>
    public void RightClick(string path)
    {
        var (x, y, width, height) = Find(path);
        MoveTo(x + width / 2, y + height / 2);
        On("xdotool", "mousedown", "3");
        WaitFrames(2);
        On("xdotool", "mouseup", "3");
        WaitFrames(3);
    }

    /// <summary>Whether the object at <paramref name="path"/> is on the scene and shown.</summary>
    public bool IsShown(string path) => Ask($"find {path}").Split(' ') is [_, _, _, _, _, "shown", ..];

    /// <summary>The middle of the object at <paramref name="path"/> in canvas pixels, where screenshots are read.</summary>
    public (float x, float y) OnCanvas(string path)
    {
        var (x, y, width, height) = Find(path);
        var canvas = CanvasInWindow();
        float scale = canvas.width / CanvasWidth;
        return ((x + width / 2 - canvas.x) / scale, (y + height / 2 - canvas.y) / scale);
    }

    /// <summary>The window's place and size on the screen, as the X server has them.</summary>
    public (int x, int y, int width, int height) WindowGeometry()
    {
        var values = On("xdotool", "getwindowgeometry", "--shell", WindowId).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        return (values["X"], values["Y"], values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Where the widget at <paramref name="path"/> is drawn, in canvas coordinates, whatever lies over it.</summary>
    public (float x, float y, float width, float height) DrawnAt(string path)
    {
        var words = Ask($"find {path}").Split(' ', 7);
        if (words[0] != "found") throw new Xunit.Sdk.XunitException($"the program has no object '{path}' on its scene");
        var canvas = CanvasInWindow();
        float scale = CanvasWidth / canvas.width;
        return ((Number(words[1]) - canvas.x) * scale, (Number(words[2]) - canvas.y) * scale, Number(words[3]) * scale, Number(words[4]) * scale);
    }

    /// <summary>Where the program says the message on screen lies, in canvas pixels as screenshots are read; null while none shows.</summary>
    public (float x, float y, float width, float height)? MessageAt()
    {
        var words = Ask("message").Split(' ');
        if (words[0] != "message") return null;
        var canvas = CanvasInWindow();
        float scale = CanvasWidth / canvas.width;
        return ((Number(words[1]) - canvas.x) * scale, (Number(words[2]) - canvas.y) * scale, Number(words[3]) * scale, Number(words[4]) * scale);
    }

    /// <summary>Clicks the primary button at a canvas point, as a user would.</summary>
    public void Click(float canvasX, float canvasY)
    {
        var (x, y) = ToWindow(canvasX, canvasY);
        ClickWindow(x, y);
    }

    /// <summary>Presses at one canvas point, moves in steps to another, and releases there.</summary>
    public void Drag(float fromX, float fromY, float toX, float toY, int steps = 12)
    {
        var (x0, y0) = ToWindow(fromX, fromY);
        var (x1, y1) = ToWindow(toX, toY);
        DragWindow(x0, y0, x1, y1, steps);
    }

    /// <summary>Presses on the object at <paramref name="path"/> (a control's middle, a marker's place on the pitch), moves in steps to a canvas point and releases there.</summary>
    public void Drag(string path, float toX, float toY, int steps = 12)
    {
        var (x, y, width, height) = Find(path);
        var (x1, y1) = ToWindow(toX, toY);
        DragWindow(x + width / 2, y + height / 2, x1, y1, steps);
    }

    private void DragWindow(float x0, float y0, float x1, float y1, int steps)
    {
        MoveTo(x0, y0);
        On("xdotool", "mousedown", "1");
        WaitFrames(2);
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
            WaitFrames(1);
        }
        On("xdotool", "mouseup", "1");
        WaitFrames(3);
    }

    public void Type(string text)
    {
        On("xdotool", "type", "--delay", "40", text);
        WaitFrames(3);
    }

    /// <summary>
    /// Pastes <paramref name="text"/> with Ctrl+V from a clipboard that xclip holds for the
    /// while. Letters the keyboard map lacks (Arabic, say) arrive whole this way: xdotool types
    /// them on borrowed keys, given back before a busy program has read them.
    /// </summary>
    public void Paste(string text)
    {
        var start = new ProcessStartInfo("xclip") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-selection", "clipboard", "-in", "-quiet" }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = Display;
        using var holder = Process.Start(start)!;
        try
        {
            holder.StandardInput.Write(text);
            holder.StandardInput.Close();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!Holds(text))
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException($"xclip did not take '{text}' onto the clipboard");
                Thread.Sleep(50);
            }
            Key("ctrl+v");
        }
        finally
        {
            if (!holder.HasExited) holder.Kill();
        }
    }

    private bool Holds(string text)
    {
        try
        {
            return On("xclip", "-selection", "clipboard", "-out") == text;
        }
        catch (InvalidOperationException)
        {
            return false; // nobody holds the clipboard yet
        }
    }

    /// <summary>Presses and releases a key (or a chord such as "ctrl+a"), held for a few frames as a hand would.</summary>
    public void Key(string key)
    {
        On("xdotool", "keydown", key);
        WaitFrames(2);
        On("xdotool", "keyup", key);
        WaitFrames(3);
    }

    /// <summary>Resizes the window, as a window manager would, and waits for a few frames at the new size.</summary>
    public void ResizeWindow(int width, int height)
    {
        On("xdotool", "windowsize", "--sync", WindowId, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        WaitFrames(3);
    }

    /// <summary>Frames the program has run so far.</summary>
    public long Frame() => long.Parse(Ask("frame").Split(' ')[1], CultureInfo.InvariantCulture);

    /// <summary>Waits until the program has run <paramref name="count"/> more frames: it has read what came before and drawn it.</summary>
    public void WaitFrames(int count)
    {
        long until = Frame() + count;
        while (Frame() < until) { }
    }

    /// <summary>Where the program says its canvas (the sheet's own pixels) is in the window.</summary>
    public (float x, float y, float width, float height) CanvasInWindow()
    {
        var canvas = Ask("canvas").Split(' ');
        return (Number(canvas[1]), Number(canvas[2]), Number(canvas[3]), Number(canvas[4]));
    }

    /// <summary>The window's picture, mapped back to canvas coordinates where the program says its canvas is.</summary>
    public Screenshot Capture()
    {
        var canvas = Ask("canvas").Split(' ');
        return Shoot((Number(canvas[1]), Number(canvas[2]), Number(canvas[3]), Number(canvas[4])));
    }

    /// <summary>The window's picture read in the window's own pixels, wherever the canvas is.</summary>
    public Screenshot CaptureWindow() => Shoot((0, 0, CanvasWidth, CanvasHeight));

    private Screenshot Shoot((float x, float y, float width, float height) canvas)
    {
        // Not in the data folder: a test may give the program one that takes no writes.
        string file = Path.Combine(Path.GetTempPath(), $"kelvora-shot-{Guid.NewGuid():N}.xwd");
        On("xwd", "-silent", "-id", WindowId, "-out", file);
        var shot = Screenshot.FromXwd(File.ReadAllBytes(file), canvas);
        File.Delete(file);
        return shot;
    }

    /// <summary>Waits until the window's title is <paramref name="title"/>.</summary>
    public void WaitForTitle(string title, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        string shown;
        while ((shown = On("xdotool", "getwindowname", WindowId).Trim()) != title)
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"the window's title is '{shown}', not '{title}'\n{Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits until <paramref name="condition"/> holds (the window's state as X tools read it), or fails naming <paramref name="what"/>.</summary>
    public void WaitUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException($"{what} did not happen within {seconds} s\n{Output}");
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

    /// <summary>Asks the program to end (SIGTERM), as a logout or a service manager does; returns its exit code.</summary>
    public int Terminate(TimeSpan timeout)
    {
        On("kill", "-TERM", _process.Id.ToString());
        if (!_process.WaitForExit(timeout)) throw new TimeoutException($"Kelvora did not end within {timeout} of SIGTERM:\n{Output}");
        return _process.ExitCode;
    }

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

    /// <summary>Asks the program's probe; its answer without the question's number.</summary>
    private string Ask(string question)
    {
        int id;
        lock (_gate) id = ++_nextQuestion;
        _process.StandardInput.WriteLine($"{id} {question}");
        _process.StandardInput.Flush();
        var deadline = DateTime.UtcNow + AnswerTimeout;
        lock (_gate)
        {
            while (!_answers.ContainsKey(id))
            {
                if (_process.HasExited) throw new InvalidOperationException($"Kelvora exited ({_process.ExitCode}) before answering '{question}':\n{_output}");
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException($"no answer to '{question}' within {AnswerTimeout}:\n{_output}");
                Monitor.Wait(_gate, left);
            }
            var answer = _answers[id];
            _answers.Remove(id);
            return answer;
        }
    }

    private (float x, float y) ToWindow(float canvasX, float canvasY)
    {
        var words = Ask(FormattableString.Invariant($"point {canvasX} {canvasY}")).Split(' ');
        return (Number(words[1]), Number(words[2]));
    }

    private void ClickWindow(float x, float y)
    {
        MoveTo(x, y);
        // Held for a few frames, as a finger would: a press and release inside one frame is no click.
        On("xdotool", "mousedown", "1");
        WaitFrames(2);
        On("xdotool", "mouseup", "1");
        WaitFrames(3);
    }

    /// <summary>Moves the pointer to a point of the window, and waits until the program has seen it there.</summary>
    private void MoveTo(float x, float y)
    {
        On("xdotool", "mousemove", "--sync", "--window", WindowId, ((int)x).ToString(CultureInfo.InvariantCulture), ((int)y).ToString(CultureInfo.InvariantCulture));
        WaitFrames(2);
    }

    private static float Number(string word) => float.Parse(word, CultureInfo.InvariantCulture);

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_gate)
        {
            // The probe's answers go to the one who asked, not into what the program said.
            if (line.StartsWith(TestProbe.Prefix + " ", StringComparison.Ordinal))
            {
                var rest = line[(TestProbe.Prefix.Length + 1)..];
                int space = rest.IndexOf(' ');
                if (space > 0 && int.TryParse(rest[..space], out int id)) _answers[id] = rest[(space + 1)..];
                Monitor.PulseAll(_gate);
                return;
            }
            _output.AppendLine(line);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Runs an X tool on the program's display; its output.</summary>
    public string On(string tool, params string[] args) => ToolOn(Display, tool, args);

    /// <summary>Runs an X tool on the bare test screen; its output.</summary>
    internal static string Tool(string tool, params string[] args) => ToolOn(VirtualScreen.Name, tool, args);

    private static string ToolOn(string display, string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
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
