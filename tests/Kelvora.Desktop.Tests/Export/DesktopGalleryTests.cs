/*
 * Saves pictures through the same bridge calls the app makes, with DesktopGallery behind them, and
 * checks the files on disk. Each test works in its own temporary folder with a clock that stands
 * still, so names built from the time are known and clash on purpose.
 */
using Kelvora.App.Common;
using Kelvora.App.Export;
using Kelvora.Desktop.Export;
using Kelvora.Desktop.Platform;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.Desktop.Tests.Export;

public sealed class DesktopGalleryTests : IDisposable
{
    private static readonly DateTime Moment = new(2026, 12, 23, 14, 5, 9);
    private readonly string _root = Directory.CreateTempSubdirectory("kelvora-gallery-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The gallery tests never start an activity, so its notifier, clipboard and posting callback
    /// are there only to complete the bridge.
    /// </summary>
    private static DesktopJavaBridge Bridge(DesktopGallery gallery) =>
        new(gallery, new DesktopActivity(new RecordingNotifier(), new DebugLog(), new DesktopOpener(new DebugLog(), searchPath: ""), new PictureClipboard(), _ => { }));

    [Fact]
    public void Pictures_saved_in_one_second_each_get_a_name_of_their_own_and_nothing_is_overwritten()
    {
        var gallery = new DesktopGallery(Path.Combine(_root, "Pictures"), new FixedLocalClock(Moment));
        var album = Path.Combine(_root, "Pictures", "Kelvora");
        Directory.CreateDirectory(album);
        // Takes the name the second picture would get, so the numbering has to step over a file
        // that the program did not write.
        var theUsersOwn = Path.Combine(album, "Kelvora 2026-12-23 14-05-09 (2).png");
        File.WriteAllText(theUsersOwn, "kept");
        var bridge = Bridge(gallery);

        // ToArray runs the three saves once and in order; a lazy query would save the pictures
        // again each time it was read.
        var paths = new[] { "first", "second", "third" }
            .Select(text => bridge.Class(take_photo.GalleryClass).CallStatic<string>(take_photo.SaveMethod, System.Text.Encoding.ASCII.GetBytes(text)))
            .ToArray();

        // The first picture gets the plain name. The second finds that and "(2)" taken and becomes
        // "(3)", and the third becomes "(4)".
        Assert.Equal(new[] { "Kelvora 2026-12-23 14-05-09.png", "Kelvora 2026-12-23 14-05-09 (3).png", "Kelvora 2026-12-23 14-05-09 (4).png" }
            .Select(name => Path.Combine(album, name)), paths);
        Assert.Equal(new[] { "first", "second", "third" }, paths.Select(File.ReadAllText));
        Assert.Equal("kept", File.ReadAllText(theUsersOwn));
        // Three pictures and the user's own file: nothing temporary stays behind.
        Assert.Equal(4, Directory.GetFiles(album, "*", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void A_pictures_folder_that_cannot_be_written_fails_with_the_reason_and_leaves_nothing_behind()
    {
        var pictures = Path.Combine(_root, "Pictures");
        // An ordinary file at the folder's path makes creating the album fail whatever rights the
        // test runs with.
        File.WriteAllText(pictures, "a file where the folder should be");
        var gallery = new DesktopGallery(pictures, new FixedLocalClock(Moment));

        var error = Assert.Throws<JavaException>(() => Bridge(gallery).Class(take_photo.GalleryClass).CallStatic<string>(take_photo.SaveMethod, new byte[] { 1, 2, 3 }));

        Assert.Equal("java.io.IOException", error.JavaClass);
        // Plain words about the folder the fan knows, never the hidden file it was written under first.
        Assert.Equal(gallery.AlbumDir + " cannot be made: a file stands where a folder should be. Move that file away, then try again.", error.Message);
        Assert.Equal(new[] { pictures }, Directory.GetFileSystemEntries(_root, "*", SearchOption.AllDirectories));
    }
}
