using Kelvora.App.Lineups;
using Kelvora.Engine.Platform;

namespace Kelvora.Desktop.Platform;

/// <summary>A friend's line-up file asked for through the chooser and opened (read off the scene thread) as a new line-up.</summary>
public sealed class DesktopLineupFiles(ChooserDialog dialog, AppPaths paths, Action<string> open) : ILineupFileChooser
{
    public void Choose() =>
        // The album first: the line-ups exported to send are there.
        dialog.Ask("Open a line-up", ChooserDialog.FirstFolder(Path.Combine(paths.PicturesDir, "Kelvora"), paths.PicturesDir),
            FileKind.Lineups, path => Task.Run(() => open(path)), () => { });
}
