/*
 * Runs the built program as a child process with one unusable setting per case, and checks its
 * output, its error line and its exit code. Each row of BadSettings names a case, which the switch
 * turns into an argument or an environment change before the start. The class is constructed anew
 * for each row, so each has its own temporary folder, which Dispose removes.
 */
using System.Diagnostics;

namespace Kelvora.Desktop.Tests;

/// <summary>The real program started with settings it cannot work with: it says so in one line and exits.</summary>
public sealed class BadStartupSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvora-startup-" + Guid.NewGuid().ToString("N")[..8]);

    public BadStartupSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The first value must match a case label of the switch exactly, as an unknown name would
    /// change nothing. The second is the exit code: 2 for a bad --data-dir, 1 for a bad
    /// environment.
    /// </summary>
    public static TheoryData<string, int, string> BadSettings => new()
    {
        { "data-dir is a file", 2, "a-file is not a folder" },
        { "data-dir is /dev/null", 2, "cannot keep Kelvora's files in /dev/null/data" },
        { "data-dir is 5000 characters", 2, "the path is too long" },
        { "data-dir cannot be made", 2, "cannot keep Kelvora's files in /proc/" },
        { "HOME is unset", 1, "HOME is not set" },
        { "HOME is a file", 1, "set HOME" },
        { "DISPLAY cannot be opened", 1, "cannot open the X display ':59999'" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public async Task A_bad_setting_ends_the_program_with_one_clear_line_and_exit_1_or_2(string setting, int exitCode, string message)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kelvora.dll"));
        // Values inherited from the machine could supply a folder without HOME, or another
        // display, and so hide the setting under test.
        foreach (var variable in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_STATE_HOME", "WAYLAND_DISPLAY" }) start.Environment.Remove(variable);
        // A display nobody runs: a setting the program passes by would open no window on a real one.
        start.Environment["DISPLAY"] = ":59999";
        var file = Path.Combine(_folder, "a-file");
        File.WriteAllText(file, "");
        switch (setting)
        {
            case "data-dir is a file": DataDir(file); break;
            case "data-dir is /dev/null": DataDir("/dev/null"); break;
            case "data-dir is 5000 characters": DataDir(Path.Combine(_folder, new string('k', 5000))); break;
            // Even root cannot make folders in a process's entry of /proc.
            case "data-dir cannot be made": DataDir($"/proc/{Environment.ProcessId}/kelvora"); break;
            case "HOME is unset": start.Environment.Remove("HOME"); break;
            case "HOME is a file": start.Environment["HOME"] = file; break;
            // The folder given here is usable, so the display is the only thing left to fail.
            case "DISPLAY cannot be opened": DataDir(_folder); break;
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; a child that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // A program that starts up and stays open fails with a timeout after 30 seconds.
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal("", await output);
        // Blank entries are dropped, so the closing newline does not count as a second line; no
        // line at all fails too.
        var line = Assert.Single((await error).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("kelvora: ", line);
        Assert.Contains(message, line);
        // The limit keeps the 5000-character path from being repeated whole in the message.
        Assert.True(line.Length < 400, $"a line of {line.Length} characters");
        Assert.Equal(exitCode, process.ExitCode);

        void DataDir(string dir)
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dir);
        }
    }
}
