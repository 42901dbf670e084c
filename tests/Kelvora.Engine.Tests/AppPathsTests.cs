using Kelvora.Engine.Platform;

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
        var paths = AppPaths.FromEnvironment(new Dictionary<string, string?>
        {
            ["HOME"] = Home,
            ["XDG_DATA_HOME"] = dataHome,
            ["XDG_CONFIG_HOME"] = configHome,
            ["XDG_STATE_HOME"] = stateHome,
        });

        Assert.Equal(data, paths.DataDir);
        Assert.Equal(config, paths.ConfigDir);
        Assert.Equal(state, paths.StateDir);
        Assert.Equal(config + "/settings.json", paths.SettingsFile);
        Assert.Equal(state + "/kelvora.log", paths.LogFile);
        Assert.Equal(Home + "/Pictures", paths.PicturesDir);
        Assert.False(paths.IsEditor);
        Assert.False(Directory.Exists(paths.ConfigDir));
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", Home + "/Bilder")]
    [InlineData("XDG_PICTURES_DIR=\"/srv/photos\"", "/srv/photos")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/My \\\"Shots\\\" \\$HOME\"", Home + "/My \"Shots\" $HOME")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME\"", Home)]
    [InlineData("# written by a tool\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n  XDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_PICTURES_DIR=\"$HOME/New\"", Home + "/New")]
    [InlineData("# XDG_PICTURES_DIR=\"$HOME/Commented\"", Home + "/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"relative/shots\"", Home + "/Pictures")]
    [InlineData(null, Home + "/Pictures")]
    public void The_pictures_folder_comes_from_user_dirs_in_the_config_folder(string? userDirs, string pictures)
    {
        if (userDirs is not null) File.WriteAllText(_folder["user-dirs.dirs"], userDirs);

        var paths = AppPaths.FromEnvironment(new Dictionary<string, string?>
        {
            ["HOME"] = Home,
            ["XDG_CONFIG_HOME"] = _folder.Path,
        });

        Assert.Equal(pictures, paths.PicturesDir);
    }

    [Fact]
    public void Without_home_the_error_says_to_use_data_dir()
    {
        var error = Assert.Throws<InvalidOperationException>(() => AppPaths.FromEnvironment(new Dictionary<string, string?>()));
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
        Assert.False(Directory.Exists(root));

        paths.EnsureCreated();

        Assert.True(Directory.Exists(paths.DataDir));
        Assert.True(Directory.Exists(paths.ConfigDir));
        Assert.True(Directory.Exists(paths.StateDir));
    }
}
