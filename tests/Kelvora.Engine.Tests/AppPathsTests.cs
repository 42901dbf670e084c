/*
 * Checks how AppPaths chooses the data, config, state and pictures folders. FromEnvironment gets
 * its variables as a dictionary, so the results don't depend on the machine's own environment, and
 * UnderOneFolder puts the same folders below a single root. Both only work out paths; folders
 * appear on disk when EnsureCreated is called, which the last test runs inside its own temporary
 * folder.
 */
using Kelvora.Engine.Platform;
using Kelvora.Platform.Files;

namespace Kelvora.Engine.Tests;

public sealed class AppPathsTests : IDisposable
{
    private const string Home = "/home/fan";
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    // XDG_DATA_HOME, XDG_CONFIG_HOME, XDG_STATE_HOME, then the folders expected
    [InlineData("/x/data", "/x/config", "/x/state", "/x/data/kelvora", "/x/config/kelvora", "/x/state/kelvora")]
    [InlineData(null, null, null, Home + "/.local/share/kelvora", Home + "/.config/kelvora", Home + "/.local/state/kelvora")]
    [InlineData("", "", "", Home + "/.local/share/kelvora", Home + "/.config/kelvora", Home + "/.local/state/kelvora")]
    [InlineData("relative/data", "/x/config", "relative/state", Home + "/.local/share/kelvora", "/x/config/kelvora", Home + "/.local/state/kelvora")]
    public void The_base_folders_follow_the_XDG_variables_and_fall_back_under_home(
        string? dataHome, string? configHome, string? stateHome, string data, string config, string state)
    {
        // A null value stands for a variable that is not set. Each variable falls back by itself:
        // with a relative data path but "/x/config" for config, only the config folder follows its
        // variable.
        var paths = AppPaths.FromEnvironment(new Dictionary<string, string?>
        {
            ["HOME"] = Home,
            ["XDG_DATA_HOME"] = dataHome,
            ["XDG_CONFIG_HOME"] = configHome,
            ["XDG_STATE_HOME"] = stateHome,
        }, picturesDir: "");

        Assert.Equal(data, paths.DataDir);
        Assert.Equal(config, paths.ConfigDir);
        Assert.Equal(state, paths.StateDir);
        Assert.Equal(config + "/settings.json", paths.SettingsFile);
        Assert.Equal(state + "/kelvora.log", paths.LogFile);
        // An empty picturesDir falls back to Pictures under HOME, whatever the XDG values are.
        Assert.Equal(Home + "/Pictures", paths.PicturesDir);
        Assert.False(paths.IsEditor);
        Assert.False(Directory.Exists(paths.ConfigDir));
    }

    [Theory]
    [InlineData("/srv/photos", "/srv/photos")]
    [InlineData("", Home + "/Pictures")]
    [InlineData("relative/shots", Home + "/Pictures")]
    public void The_pictures_folder_is_the_one_given_unless_it_is_empty_or_relative(string given, string pictures)
    {
        // HOME is the only variable here, so the outcome depends on the given folder alone;
        // "relative/shots" is dropped rather than joined to HOME.
        var paths = AppPaths.FromEnvironment(new Dictionary<string, string?> { ["HOME"] = Home }, given);

        Assert.Equal(pictures, paths.PicturesDir);
    }

    [Fact]
    public void Without_home_the_error_says_to_use_data_dir()
    {
        // With neither HOME nor an XDG variable there is nothing to build a path from, so the call
        // throws instead of returning a partial result.
        var error = Assert.Throws<InvalidOperationException>(() => AppPaths.FromEnvironment(new Dictionary<string, string?>(), picturesDir: ""));
        Assert.Contains("--data-dir", error.Message);
    }

    [Fact]
    public void Under_one_folder_everything_lives_in_that_folder_and_appears_only_when_asked()
    {
        var root = _folder["run"];

        var paths = AppPaths.UnderOneFolder(root);

        Assert.Equal(Path.Combine(root, "data"), paths.DataDir);
        Assert.Equal(Path.Combine(root, "config", "settings.json"), paths.SettingsFile);
        Assert.Equal(Path.Combine(root, "state", "kelvora.log"), paths.LogFile);
        Assert.Equal(Path.Combine(root, "Pictures"), paths.PicturesDir);
        // Must come before EnsureCreated: it proves that building the paths left the disk
        // untouched.
        Assert.False(Directory.Exists(root));

        paths.EnsureCreated();

        Assert.True(Directory.Exists(paths.DataDir));
        Assert.True(Directory.Exists(paths.ConfigDir));
        Assert.True(Directory.Exists(paths.StateDir));
    }
}
