using System.Diagnostics;
using Kelvora.App.Lineups;
using Kelvora.Engine.Diagnostics;
using Kelvora.Platform.Files;
using Kelvora.Testing;

namespace Kelvora.App.Tests.Lineups;

/// <summary>The line-up on disk after the program is killed (SIGKILL) while the fan edits.</summary>
public class LineupCrashTests
{
    private const int Kills = 200;
    private const int Editors = 8;
    private static readonly TimeSpan Promise = TimeSpan.FromSeconds(1);

    [Fact]
    public async Task Killed_at_random_moments_the_line_up_always_opens_and_holds_every_change_older_than_a_second()
    {
        var root = TestHost.NewPaths().DataDir;
        // Editors run side by side, each on a folder of its own, to keep the test short.
        await Task.WhenAll(Enumerable.Range(0, Editors).Select(e => KillRepeatedly(Path.Combine(root, $"editor{e}"), Kills / Editors)));
    }

    private static async Task KillRepeatedly(string folder, int kills)
    {
        for (int kill = 0; kill < kills; kill++)
        {
            var (opened, made, killedAt) = await RunAndKill(folder, TimeSpan.FromMilliseconds(Random.Shared.Next(200, 1800)));
            var sink = new MemoryLogSink();
            var lineup = new LineupLibrary(new DiskLineupShelf(folder), new DebugLog(sink)).OpenCurrent();
            Assert.Empty(sink.Entries);
            // Killed before its first write ended, an editor leaves no line-up yet: nothing was promised then.
            int kept = lineup is null ? 0 : int.Parse(lineup.TextOf("UI/EditPanel/Content/TeamTab/TeamNameInput")!.AsSpan(1));
            // Every change announced a second before the kill is there (the kill comes after the moment noted).
            int promised = made.Where(m => m.at <= killedAt - Promise).Select(m => m.n).DefaultIfEmpty(opened).Max();
            Assert.True(kept >= promised, $"kill {kill}: T{kept} on disk, but T{promised} was made a second before");
        }
    }

    /// <summary>Starts the editor, lets it edit for <paramref name="delay"/> after it opened, and kills it.</summary>
    private static async Task<(int opened, List<(int n, DateTime at)> made, DateTime killedAt)> RunAndKill(string folder, TimeSpan delay)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Kelvora.LineupCrashChild.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [child, folder])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        var made = new List<(int, DateTime)>();
        int opened = -1;
        DateTime killedAt;
        try
        {
            var first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            if (first is null || !first.StartsWith("opened ", StringComparison.Ordinal))
                Assert.Fail($"The editor did not open the line-up: {first} {await process.StandardError.ReadToEndAsync()}");
            opened = int.Parse(first.AsSpan(7));
            var until = DateTime.UtcNow + delay;
            // Each change is stamped when it is read, which is no earlier than when it was made.
            while (DateTime.UtcNow is var now && now < until)
            {
                // From the moment the loop checked: read afresh, the time left may be gone already.
                var line = await process.StandardOutput.ReadLineAsync().WaitAsync(until - now);
                if (line is null) break;
                if (line.StartsWith("made ", StringComparison.Ordinal)) made.Add((int.Parse(line.AsSpan(5)), DateTime.UtcNow));
            }
        }
        catch (TimeoutException)
        {
            // The moment to kill came while a line was awaited.
        }
        finally
        {
            killedAt = DateTime.UtcNow;
            process.Kill();
            await process.WaitForExitAsync();
        }
        return (opened, made, killedAt);
    }
}
