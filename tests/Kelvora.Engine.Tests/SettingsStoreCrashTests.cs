/*
 * Checks that a settings file survives its writer being killed mid-work. Several child processes
 * run in parallel, each writing its own file; each is killed after a short random delay, then the
 * file is opened through SettingsStore and its value compared with the one from the round before.
 * The value is "v" plus a number that must grow from kill to kill, so both damage and lost
 * progress fail the test.
 */
using System.Diagnostics;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Storage;
using Kelvora.Platform.Files;

namespace Kelvora.Engine.Tests;

public sealed class SettingsStoreCrashTests : IDisposable
{
    /// <summary>
    /// A total shared among the writers: 200 / 8 gives each 25 kills.
    /// </summary>
    private const int Kills = 200;
    private const int Writers = 8;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_writer_killed_at_random_moments_always_leaves_a_whole_file()
    {
        // Writers run side by side, each on its own file, to keep the test short.
        await Task.WhenAll(Enumerable.Range(0, Writers).Select(w => KillRepeatedly(_folder[$"writer{w}"], Kills / Writers)));

        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*", SearchOption.AllDirectories));
    }

    private static async Task KillRepeatedly(string folder, int kills)
    {
        var path = Path.Combine(folder, "settings.json");
        // Starts at 0, so the first round must already leave at least v1.
        int before = 0;
        for (int kill = 0; kill < kills; kill++)
        {
            // The upper bound is exclusive, so delays run from 5 to 60 ms.
            await RunAndKill(path, TimeSpan.FromMilliseconds(Random.Shared.Next(5, 61)));

            var sink = new MemoryLogSink();
            var value = new SettingsStore(new DiskSettingsFile(path), new DebugLog(sink)).GetString("value");
            // An empty log shows that the store had nothing to report while reading the file.
            Assert.Empty(sink.Entries);
            // The writer carries on from the value it found and had written at least one more.
            Assert.StartsWith("v", value);
            int after = int.Parse(value.AsSpan(1));
            Assert.True(after > before, $"after kill {kill}: {value}, but v{before} was there before");
            before = after;
        }
    }

    private static async Task RunAndKill(string path, TimeSpan delay)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "Kelvora.StoreCrashChild.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", [child, path])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        string? said = null;
        bool endedByItself = false;
        try
        {
            // Waiting for the child's first line keeps its startup time out of the delay. The line
            // is null if the child closes its output early; a timeout throws, and the finally
            // block still ends the child.
            said = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            if (said == "writing")
            {
                await Task.Delay(delay);
                // Must be read before the kill, after which it could no longer tell a writer that
                // stopped by itself from one that was killed.
                endedByItself = process.HasExited;
            }
        }
        finally
        {
            process.Kill();
            // The process must be gone before the caller opens the file, or a last write could
            // still be under way.
            await process.WaitForExitAsync();
        }
        // Its standard error ends only once it is gone, so it is read after the kill.
        if (said != "writing" || endedByItself)
            Assert.Fail($"The writer {(endedByItself ? "ended by itself" : "never started writing")}: {await process.StandardError.ReadToEndAsync()}");
    }
}
