using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Kelvora.Bench;

/// <summary>
/// The real program under random input for minutes on end, the same input for the same seed:
/// clicks and drags anywhere, keys, typed and pasted text (long, with line breaks and control
/// characters), saves, and loads of an 8000 x 5000 PNG from a server of its own. Exit on the
/// menu is never pressed, and no keys go to the menu. Saves and loads press their controls by
/// name through the program's test probe, once they can be pressed; the rest is real input at
/// random places, keys held for two frames. Reports the exceptions in the program's log, its
/// resident memory each minute of input (read after 10 s without input, as at the end), and how
/// many saves and loads were pressed and done. Run under an X display with xdotool (and xclip for pastes): `xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Kelvora.Bench -- soak 1 10`;
/// "without-saves" or "without-loads" after the minutes leaves that input out.
/// </summary>
public static class Soak
{
    // The narrow window at half the canvas: canvas points of the narrow layout, halved.
    private const int WindowWidth = 540, WindowHeight = 960;

    private static readonly TimeSpan Rest = TimeSpan.FromSeconds(10);

    public static int Run(string[] args)
    {
        int seed = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
        double minutes = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        // "without-saves" or "without-loads": to find which kind of input the memory follows.
        var without = args.Skip(2).ToHashSet();
        var random = new Random(seed);
        bool canPaste = Which("xclip");
        using var server = new PictureServer(PictureServer.BigPicture(8000, 5000));
        string data = Path.Combine(Path.GetTempPath(), "kelvora-soak-" + Guid.NewGuid().ToString("N")[..8]);
        // Shared sheets go to an opener that opens nothing: a viewer's window would take the input.
        var tools = Path.Combine(data, "tools");
        Directory.CreateDirectory(tools);
        File.WriteAllText(Path.Combine(tools, "xdg-open"), "#!/bin/sh\nexit 0\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(tools, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var path = new Dictionary<string, string> { ["PATH"] = tools + ":" + Environment.GetEnvironmentVariable("PATH") };
        using var x = new XClient();
        using var app = new ProbedApp(x, Path.Combine(AppContext.BaseDirectory, "Kelvora.dll"), data, path);
        var (left, top) = app.Origin;
        string Scene() => app.LinesWith("scene '").LastOrDefault()?.Split('\'')[1] ?? "Menu";

        void Click(int at, int y)
        {
            x.MovePointer(left + at, top + y);
            x.Button(down: true);
            app.Frames(2);
            x.Button(down: false);
        }
        // Keys are held for two frames: a press and release within one frame reads as no press.
        void Keys(params string[] chord)
        {
            foreach (var key in chord) x.Key(key, down: true);
            app.Frames(2);
            foreach (var key in chord.Reverse()) x.Key(key, down: false);
            app.Frames(1);
        }
        void Paste(string text)
        {
            if (!canPaste) return;
            using var xclip = Process.Start(new ProcessStartInfo("xclip", ["-selection", "clipboard"]) { UseShellExecute = false, RedirectStandardInput = true })!;
            xclip.StandardInput.Write(text);
            xclip.StandardInput.Close();
            xclip.WaitForExit();
            // xclip takes the clipboard from a child it forks: a paste before that gets the old text.
            var deadline = DateTime.UtcNow.AddSeconds(2);
            while (Tool("xclip", "-o", "-selection", "clipboard") != text && DateTime.UtcNow < deadline) Thread.Sleep(20);
            Keys("Control_L", "v");
        }
        // Controls by name, once they can be pressed: a capture hides the toolbar for a moment, a panel slides in.
        bool Press(string control)
        {
            for (int tries = 0; tries < 20; tries++)
            {
                if (app.TryClick(control)) return true;
                app.Frames(5);
            }
            return false;
        }
        int savesPressed = 0, loadsPressed = 0;
        void Save()
        {
            if (Scene() != "TeamSheet") return;
            if (Press("Menu4Tab") && Press("SaveSheet")) savesPressed++;
        }
        void LoadTheBigPicture()
        {
            if (Scene() != "TeamSheet") return;
            // Whatever is open (a panel, the help, the picture panel itself, which Picture would close) closes first.
            for (int i = 0; i < 3; i++) Keys("Escape");
            if (!Press("Menu4Tab") || !Press("OpenImport") || !Press("ImageAddress")) return;
            Keys("Control_L", "a");
            Paste(server.Url);
            if (Press("LoadImage")) loadsPressed++;
        }

        app.Click("Play"); // most of the run is on the sheet
        var clock = Stopwatch.StartNew();
        long afterFirstMinute = 0;
        int actions = 0;
        int nextMinute = 1;
        string[][] keys =
        [
            ["Tab"], ["Shift_L", "Tab"], ["Escape"], ["Return"], ["BackSpace"], ["Delete"], ["Left"], ["Right"], ["Home"], ["End"],
            ["Control_L", "a"], ["Control_L", "c"], ["Control_L", "z"], ["Control_L", "y"], ["space"], ["F1"],
        ];
        var process = app.Process;
        while (clock.Elapsed.TotalMinutes < minutes && !process.HasExited)
        {
            int at = random.Next(WindowWidth), y = random.Next(WindowHeight);
            int roll = random.Next(100);
            string scene = Scene();
            // Exit on the menu would end the run: a click there goes to the title instead, and no
            // keys are pressed there (Tab and Enter reach Exit too).
            if (scene == "Menu" && at is >= 110 and < 430 && y is >= 795 and < 855) y = 100;
            if (scene == "Menu" && roll >= 55) roll = 0;
            if (roll < 40) Click(at, y);
            else if (roll < 55)
            {
                x.MovePointer(left + at, top + y);
                x.Button(down: true);
                app.Frames(1);
                x.MovePointer(left + random.Next(WindowWidth), top + random.Next(WindowHeight));
                app.Frames(3);
                x.Button(down: false);
            }
            else if (roll < 75) Keys(keys[random.Next(keys.Length)]);
            else if (roll < 85) Tool("xdotool", "type", "--delay", "5", RandomWord(random, random.Next(1, 12)));
            else if (roll < 90) Paste(RandomPaste(random));
            else if (roll < 95) { if (!without.Contains("without-saves")) Save(); }
            else if (!without.Contains("without-loads")) LoadTheBigPicture();
            actions++;
            // The trend, minute by minute, read at rest like the end: 10 s after the last input, with
            // no picture decoding or saving meanwhile. A leak climbs, a warm-up levels off.
            if (clock.Elapsed.TotalMinutes >= nextMinute)
            {
                clock.Stop();
                Thread.Sleep(Rest);
                long now = ResidentMemory.Of(process.Id);
                if (nextMinute == 1) afterFirstMinute = now;
                Console.WriteLine($"minute {nextMinute++}: {ResidentMemory.Mib(now)} MiB after {actions} actions, {savesPressed} saves and {loadsPressed} loads pressed, {server.Served} pictures served");
                clock.Start();
            }
        }
        if (process.HasExited) throw new InvalidOperationException($"Kelvora ended ({process.ExitCode}) after {actions} actions, {clock.Elapsed.TotalMinutes:0.0} min");
        Thread.Sleep(Rest);
        long atEnd = ResidentMemory.Of(process.Id);
        Tool("kill", "-TERM", process.Id.ToString(CultureInfo.InvariantCulture));
        process.WaitForExit(30_000);

        var log = File.ReadAllLines(Path.Combine(data, "state", "kelvora.log"));
        var exceptions = log.Where(l => l.Contains("[error]", StringComparison.Ordinal) && l.Contains("Exception", StringComparison.Ordinal)).ToList();
        Console.WriteLine($"seed {seed}: {actions} actions in {clock.Elapsed.TotalMinutes:0.0} min; exit code {process.ExitCode}; {savesPressed} saves ({app.LinesWith("==Save image path==").Count} written) and {loadsPressed} loads pressed ({server.Served} pictures served)");
        Console.WriteLine($"exceptions in the log: {exceptions.Count}");
        foreach (var line in exceptions.Take(10)) Console.WriteLine("  " + line);
        Console.WriteLine($"resident memory: after the first minute {ResidentMemory.Mib(afterFirstMinute)} MiB, 10 s after the last input {ResidentMemory.Mib(atEnd)} MiB ({ResidentMemory.SignedMib(atEnd - afterFirstMinute)} MiB)");
        Directory.Delete(data, true);
        return exceptions.Count == 0 ? 0 : 1;
    }

    private static string RandomWord(Random random, int length)
    {
        const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 .-";
        return new string(Enumerable.Range(0, length).Select(_ => Letters[random.Next(Letters.Length)]).ToArray());
    }

    /// <summary>Long texts, line breaks, control characters and letters of other scripts, as a clipboard may hold.</summary>
    private static string RandomPaste(Random random)
    {
        string[] pieces = ["Real\r\nMadrid", "\u001b[31m", "\t", "Zoë 👍🏽", "Атлетико", "東京", "\0", "https://", "9.5"];
        var text = new StringBuilder();
        int parts = random.Next(1, 6);
        for (int i = 0; i < parts; i++) text.Append(pieces[random.Next(pieces.Length)]);
        if (random.Next(10) == 0) text.Append('x', 100_000);
        return text.ToString();
    }

    private static bool Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static string Tool(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true })!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
