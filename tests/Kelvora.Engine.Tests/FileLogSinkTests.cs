/*
 * Checks the log file that FileLogSink writes: line format, folding of repeats, escaping, the size
 * cap and a disk that fails. Most tests write through a DebugLog on top of the sink; the cap test
 * calls the sink directly to control its lines. Where the file is read back for its lines, the
 * sink has been disposed first by its using block.
 */
using System.Text.RegularExpressions;
using Kelvora.Engine.Diagnostics;
using Kelvora.Platform.Files;

namespace Kelvora.Engine.Tests;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The "state" folder does not exist at first. The cap test creates it, the failure test puts a
    /// file in its place, and the others leave it to the sink.
    /// </summary>
    private string LogPath => _folder[Path.Combine("state", "kelvora.log")];

    [Fact]
    public void Lines_carry_time_and_level_and_repeats_fold_into_a_count()
    {
        using (var sink = new FileLogSink(LogPath))
        {
            var log = new DebugLog(sink);
            log.Info("scene Menu loaded");
            // Three equal errors become two lines: the message itself, then a count of 3 that
            // includes the first. The count stands before the warning, so the order of events is
            // kept.
            for (int i = 0; i < 3; i++) log.Error("rating \"x\" is not a number");
            log.Warning("no network");
            log.Flush();
        }

        var lines = File.ReadAllLines(LogPath);
        var stamp = @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}[+-]\d\d:\d\d ";
        Assert.Collection(lines,
            l => Assert.Matches(stamp + @"\[info\] scene Menu loaded$", l),
            l => Assert.Matches(stamp + Regex.Escape("[error] rating \"x\" is not a number") + "$", l),
            l => Assert.Matches(stamp + Regex.Escape("[error] (the line above 3 times in all)") + "$", l),
            l => Assert.Matches(stamp + @"\[warn\] no network$", l));
    }

    [Fact]
    public void Control_characters_from_outside_are_written_as_escapes_so_a_text_cannot_restyle_the_terminal_or_forge_a_line()
    {
        // The text holds a line break followed by a convincing log line. Assert.Single below
        // proves it stayed on one line; the expected text is a verbatim string, so its backslashes
        // are real characters in the file.
        using (var sink = new FileLogSink(LogPath))
            new DebugLog(sink).Error("Failed to load texture url:http://x/\u001b[2J\r\n2026-01-01T00:00:00.000+00:00 [info] all fine\t\u0007\u009b");

        var line = Assert.Single(File.ReadAllLines(LogPath));
        Assert.EndsWith(@"[error] Failed to load texture url:http://x/\x1B[2J\r\n2026-01-01T00:00:00.000+00:00 [info] all fine\t\x07\x9B", line);
    }

    [Fact]
    public void At_the_cap_the_log_moves_to_one_old_file_and_starts_again()
    {
        const int Cap = 400;
        // 381 bytes with the newline. One more stamped line of about 45 bytes would pass the cap
        // of 400, so the first write already forces the move.
        var earlierRun = new string('x', 380) + "\n";
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.WriteAllText(LogPath, earlierRun);
        using (var sink = new FileLogSink(LogPath, Cap))
        {
            // The earlier run's lines count toward the cap.
            sink.Write(LogLevel.Info, "line 00");
            Assert.Equal(earlierRun, File.ReadAllText(LogPath + ".1"));
            for (int i = 1; i < 40; i++) sink.Write(LogLevel.Info, $"line {i:00}");
        }

        Assert.False(File.Exists(LogPath + ".2"));
        foreach (var path in new[] { LogPath, LogPath + ".1" })
            Assert.InRange(new FileInfo(path).Length, 1, Cap);
        // The newest lines, in order, none lost at the move.
        var numbers = File.ReadAllLines(LogPath + ".1").Concat(File.ReadAllLines(LogPath))
            .Select(l => int.Parse(l[^2..]))
            .ToList();
        Assert.Equal(39, numbers[^1]);
        // Numbers must run on without a gap from the oldest line that survived, across the border
        // between the old file and the current one.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
        // About 8 lines of 45 bytes fit under 400, so two files hold at most some 16 of the 40;
        // the range leaves room around that.
        Assert.InRange(numbers.Count, 10, 20);
    }

    [Fact]
    public void A_failing_disk_warns_once_and_then_stays_quiet()
    {
        // A plain file where the log's folder should be: nobody can write the log.
        File.WriteAllText(_folder["state"], "");
        var console = new StringWriter();
        // Neither creating the sink nor writing to it may throw here; the failure is reported only
        // through the given writer.
        using var sink = new FileLogSink(LogPath, failureReport: console);
        var log = new DebugLog(sink);

        log.Info("one");
        log.Warning("two");
        log.Error("three");
        log.Flush();

        var warning = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("[warn]", warning);
        Assert.Contains(LogPath, warning);
    }
}
