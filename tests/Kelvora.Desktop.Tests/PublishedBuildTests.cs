/*
 * Publishes the program with the repository's own script, then runs the result twice under a
 * throwaway home directory: first straight from the unpacked tarball, then through the desktop
 * entry its installer writes. Each run counts as started once the program's log reports a first
 * frame, and as drawn once a screenshot of its window shows the expected colour at one point. Both
 * runs write the same log under the same home, so the first must be stopped and its log deleted
 * before the second begins. Processes recorded along the way are killed at disposal, before the
 * directory is removed.
 */
using System.Diagnostics;

namespace Kelvora.Desktop.Tests;

/// <summary>
/// tools/publish.sh for real: its tarball unpacked in a home of the test's own runs on its own
/// runtime from a bare environment, and after its install.sh the launcher starts it.
/// </summary>
public sealed class PublishedBuildTests : IDisposable
{
    /// <summary>
    /// Artifacts, home and screenshots all go under this one directory, so a single recursive
    /// delete clears them; the random suffix keeps runs apart.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kelvora-published-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly List<Process> _started = new();

    private string Home => Path.Combine(_root, "home");

    public PublishedBuildTests() => Directory.CreateDirectory(Home);

    public void Dispose()
    {
        // Stopped and waited for before the delete below, since these programs run from that
        // directory and write their log into it.
        foreach (var process in _started)
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
        Directory.Delete(_root, recursive: true);
    }

    [WindowFact]
    public void The_tarball_runs_without_dotnet_and_its_installed_launcher_starts_it()
    {
        var screen = VirtualScreen.Name;
        var artifacts = Path.Combine(_root, "artifacts");
        Publish(artifacts);
        var tarball = Assert.Single(Directory.GetFiles(artifacts, "kelvora-*-linux-x64.tar.gz"));
        Installing.Succeed("/bin/tar", ["-xzf", tarball, "-C", Home], Home);
        // The tarball is expected to hold one top folder named like itself: the range drops the
        // seven characters of the extension, so "kelvora-X-linux-x64.tar.gz" gives
        // "kelvora-X-linux-x64".
        var unpacked = Path.Combine(Home, Path.GetFileName(tarball)[..^".tar.gz".Length]);

        // Straight from the unpacked folder, with nothing but PATH, HOME and DISPLAY set.
        var run = Start(Path.Combine(unpacked, "kelvora"), screen);
        WaitFor(() => File.Exists(LogFile) && File.ReadAllText(LogFile).Contains("first frame presented"), "the first frame of the unpacked build");
        var maps = File.ReadAllLines($"/proc/{run.Id}/maps");
        // A library is mapped in several segments, one line each; cutting each line at its first
        // slash leaves the path, and Distinct folds the repeats. Exactly one path, inside the
        // unpacked folder, shows that no installed runtime was loaded.
        var runtime = maps.Where(l => l.Contains("libcoreclr.so")).Select(l => l[l.IndexOf('/')..]).Distinct().ToList();
        Assert.Equal([Path.Combine(unpacked, "lib", "libcoreclr.so")], runtime);
        AssertMenuShown(run.Id);
        run.Kill();
        run.WaitForExit(5000);
        // Left in place, the old log would satisfy the next wait at once, before the installed
        // build had drawn anything.
        File.Delete(LogFile);

        Installing.Succeed(Path.Combine(unpacked, "install.sh"), [], Home);
        var launcher = Path.Combine(Home, ".local", "share", "applications", "kelvora.desktop");
        Installing.Launch(launcher, [], Home, new Dictionary<string, string> { ["DISPLAY"] = screen });
        WaitFor(() => File.Exists(LogFile) && File.ReadAllText(LogFile).Contains("first frame presented"), "the first frame of the installed build");
        // The launcher gives no process to hold on to, so the program is found by its window
        // title; Single also fails if a second window of that name is open.
        var window = RunningApp.Tool("xdotool", "search", "--sync", "--name", "^Kelvora$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Single();
        var launched = Process.GetProcessById(int.Parse(RunningApp.Tool("xdotool", "getwindowpid", window).Trim()));
        _started.Add(launched);
        Assert.Equal(Path.Combine(Home, ".local", "lib", "kelvora", "kelvora"), launched.MainModule?.FileName);
        AssertMenuShown(launched.Id);
    }

    private string LogFile => Path.Combine(Home, ".local", "state", "kelvora", "kelvora.log");

    private static void Publish(string artifacts)
    {
        // With the test's own environment: the SDK and its package cache.
        var start = new ProcessStartInfo("/bin/bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(Installing.Repository, "tools", "publish.sh"), "--out", artifacts }) start.ArgumentList.Add(a);
        using var publish = Process.Start(start)!;
        // Both pipes are read while the script runs; if one filled up unread, the script would
        // block on writing and never exit.
        var output = publish.StandardOutput.ReadToEndAsync();
        var error = publish.StandardError.ReadToEndAsync();
        // A script that overruns is killed with its children, and the assertion below then fails
        // with whatever it had printed.
        if (!publish.WaitForExit(TimeSpan.FromMinutes(5))) publish.Kill(entireProcessTree: true);
        Assert.True(publish.HasExited && publish.ExitCode == 0, $"tools/publish.sh failed:\n{output.Result}\n{error.Result}");
    }

    private Process Start(string program, string screen)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Drops inherited variables such as DOTNET_ROOT, which could otherwise lead the program to
        // an installed runtime.
        start.Environment.Clear();
        start.Environment["PATH"] = "/usr/bin:/bin";
        start.Environment["HOME"] = Home;
        start.Environment["DISPLAY"] = screen;
        var process = Process.Start(start)!;
        // The lines are discarded; reading them only keeps the redirected pipes from filling and
        // stalling the program.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _started.Add(process);
        return process;
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"no {what} within 30 s");
            Thread.Sleep(100);
        }
    }

    /// <summary>The menu is drawn in the window of <paramref name="pid"/>: the Play button in the accent colour.</summary>
    private void AssertMenuShown(int pid)
    {
        var window = RunningApp.Tool("xdotool", "search", "--sync", "--pid", pid.ToString(), "--name", "^Kelvora$").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        var file = Path.Combine(_root, "shot.xwd");
        Screenshot shot;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The body runs at least once, so there is a last screenshot to save when time runs out.
        do
        {
            RunningApp.Tool("xwd", "-silent", "-id", window, "-out", file);
            shot = Screenshot.FromXwdOfCanvasAlone(File.ReadAllBytes(file));
            if (shot.Near(260, 1140, 0x2B, 0xD9, 0x6B)) return;
            Thread.Sleep(100);
        } while (DateTime.UtcNow < deadline);
        // Saved outside the test's own directory, so it outlives disposal and can be looked at
        // after the failure.
        var failed = Path.Combine(Path.GetTempPath(), $"kelvora-failed-{Guid.NewGuid():N}.ppm");
        shot.SavePpm(failed);
        throw new Xunit.Sdk.XunitException($"the menu's Play button is not drawn; last screenshot: {failed}");
    }
}
