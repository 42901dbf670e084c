/*
 * Checks which page the menu's rate button leads to, at two levels. The theory writes a settings
 * file, reads it back through the real store and resolves an address directly, looking at both the
 * result and the logged warnings. The window test starts the whole program with a settings file
 * and a fake opener script, clicks the button and reads the address the script recorded. Both work
 * in a temporary folder that is deleted afterwards.
 */
using Kelvora.App.Scenes;
using Kelvora.App.Shell;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Storage;
using Kelvora.Platform.Files;
using Kelvora.Testing;

namespace Kelvora.Desktop.Tests;

public sealed class RatePageTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvora-rate-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Keeps log entries in memory, so a test can check that a warning was or was not written.
    /// </summary>
    private readonly MemoryLogSink _sink = new();

    public RatePageTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // The store listing opens the page the settings file names, or the project's home page.
    [InlineData(Scene_Manager.StoreListing, null, "https://kelvora.org/", false)]
    [InlineData(Scene_Manager.StoreListing, "https://fans.example.org/kelvora", "https://fans.example.org/kelvora", false)]
    [InlineData(Scene_Manager.StoreListing, "  https://fans.example.org/rate  ", "https://fans.example.org/rate", false)]
    [InlineData(Scene_Manager.StoreListing, "http://fans.example.org/", "https://kelvora.org/", true)]
    [InlineData(Scene_Manager.StoreListing, "not an address", "https://kelvora.org/", true)]
    // Any other address is left as it is.
    [InlineData("https://example.org/store/apps/details?id=x", "https://fans.example.org/", "https://example.org/store/apps/details?id=x", false)]
    [InlineData("https://play.google.com/store/search?q=kelvora", "https://fans.example.org/", "https://play.google.com/store/search?q=kelvora", false)]
    public void The_store_listing_becomes_the_rate_page(string url, string? setting, string opened, bool warned)
    {
        var log = new DebugLog(_sink);
        var file = Path.Combine(_folder, "settings.json");
        // A null setting leaves the "strings" object empty, so the key is absent rather than
        // present with no value.
        var strings = setting is null ? "" : $"\"{RatePage.SettingKey}\": \"{setting}\"";
        File.WriteAllText(file, $"{{ \"strings\": {{ {strings} }}, \"floats\": {{}} }}");
        var settings = new SettingsStore(new DiskSettingsFile(file), log);

        Assert.Equal(opened, RatePage.Resolve(url, settings.GetString(RatePage.SettingKey), log));
        // A warning naming the key is expected only where a setting was present but refused; a
        // missing one falls back silently.
        Assert.Equal(warned, _sink.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.Contains(RatePage.SettingKey)));
    }

    [WindowFact]
    public void Rate_Kelvora_on_the_menu_opens_the_page_the_settings_name_in_the_browser()
    {
        // A stand-in for the desktop's opener, found first on the PATH the program inherits.
        var bin = Path.Combine(_folder, "bin");
        // The script creates this file when it is called, so its existence is the signal the test
        // waits for.
        var opened = Path.Combine(_folder, "opened");
        Directory.CreateDirectory(bin);
        // Written aside and renamed, so the test never reads a half-written file.
        File.WriteAllText(Path.Combine(bin, "xdg-open"), $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{opened}.part' && mv '{opened}.part' '{opened}'\n");
        Installing.Succeed("/bin/chmod", ["+x", Path.Combine(bin, "xdg-open")], _folder);
        var data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "config"));
        // Written before the program starts, so the setting is there when it loads its settings.
        File.WriteAllText(Path.Combine(data, "config", "settings.json"),
            $"{{ \"strings\": {{ \"{RatePage.SettingKey}\": \"https://fans.example.org/kelvora\" }}, \"floats\": {{}} }}");

        var path = Environment.GetEnvironmentVariable("PATH");
        // A child process copies the environment when it starts, so the changed PATH is needed
        // only around the start; the finally block restores it for the rest of this test process,
        // even if starting fails.
        Environment.SetEnvironmentVariable("PATH", bin + ":" + path);
        RunningApp app;
        try
        {
            app = RunningApp.StartIn(data);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
        using (app)
        {
            // Where the menu lays the button out, as the scene itself says.
            var menu = new TestHost(MenuScene.Build);
            // The same menu is built in a test host inside this process, so the click follows the
            // button if the layout changes.
            var rate = menu.Scene.Find("Rate")!.Transform.CanvasRect.Center;
            app.Click(rate.X, rate.Y);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (!File.Exists(opened) && DateTime.UtcNow < deadline) Thread.Sleep(50);
            Assert.True(File.Exists(opened), $"nothing was opened:\n{app.Output}");
            // The script prints each argument on its own line, so this also proves the opener got
            // exactly one argument.
            Assert.Equal("https://fans.example.org/kelvora\n", File.ReadAllText(opened));
        }
    }
}
