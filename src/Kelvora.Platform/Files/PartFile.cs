namespace Kelvora.Platform.Files;

/// <summary>The file a picture is written into first, under a name of its own, before it is renamed into place.</summary>
public static class PartFile
{
    /// <summary>Removes what a failed write left; a folder that refuses even that keeps it.</summary>
    public static void Discard(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing was made, or the folder refuses even that.
        }
    }
}
