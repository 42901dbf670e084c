using Kelvora.Engine.Platform;
using Kelvora.Platform.Files;
using Kelvora.Testing;

namespace Kelvora.Engine.Tests;

/// <summary>The folders a run uses when the app's own cannot be written.</summary>
public sealed class UnkeptFoldersTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void They_start_with_the_readable_settings_and_line_ups_keep_the_pictures_folder_and_go_at_the_end()
    {
        var kept = AppPaths.UnderOneFolder(_folder.Path) with { PicturesDir = _folder["my pictures"] };
        Directory.CreateDirectory(kept.LineupsDir);
        Directory.CreateDirectory(kept.ConfigDir);
        File.WriteAllText(kept.SettingsFile, """{"strings":{"TeamName":"Read Only FC"}}""");
        File.WriteAllText(Path.Combine(kept.LineupsDir, "a.json"), "{}");
        // A pipe would block the copy for ever; a folder is no file of ours.
        NonRegularFiles.MakeFifo(Path.Combine(kept.LineupsDir, "b.json"));
        Directory.CreateDirectory(Path.Combine(kept.LineupsDir, "c.json"));

        string root;
        using (var unkept = UnkeptFolders.Make(kept))
        {
            var paths = unkept.Paths;
            root = Path.GetDirectoryName(paths.DataDir)!;
            Assert.StartsWith(Path.GetTempPath(), root);
            Assert.Equal(kept.PicturesDir, paths.PicturesDir);
            Assert.Equal(File.ReadAllText(kept.SettingsFile), File.ReadAllText(paths.SettingsFile));
            Assert.Equal(["a.json"], Directory.GetFileSystemEntries(paths.LineupsDir).Select(Path.GetFileName));
            Assert.True(Directory.Exists(paths.StateDir));
        }

        Assert.False(Directory.Exists(root));
        Assert.True(File.Exists(kept.SettingsFile), "the fan's own files stay");
    }
}
