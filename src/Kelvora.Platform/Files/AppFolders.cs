using Kelvora.Engine.Platform;

namespace Kelvora.Platform.Files;

public static class AppFolders
{
    /// <summary>Creates the app's own folders. The Pictures folder is the user's and is left alone.</summary>
    public static void EnsureCreated(this AppPaths paths)
    {
        Directory.CreateDirectory(paths.DataDir);
        Directory.CreateDirectory(paths.ConfigDir);
        Directory.CreateDirectory(paths.StateDir);
    }
}
