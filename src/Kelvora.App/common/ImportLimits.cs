namespace Kelvora.App.Common;

/// <summary>How long and how large a picture from outside may be: every limit of the import in one place.</summary>
public static class ImportLimits
{
    /// <summary>A whole download (every redirect and the body) or a file read must be done by then.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>The most bytes read of a body or a file: 25 MB.</summary>
    public const long MaxBytes = 25L * 1024 * 1024;

    /// <summary>The widest or tallest picture decoded, in pixels.</summary>
    public const int MaxSide = 8192;

    /// <summary>The most pixels decoded: 40 megapixels.</summary>
    public const long MaxPixels = 40_000_000;

    /// <summary>The longest picture address the field takes: 8 KB, past any real address.</summary>
    public const int MaxAddressCharacters = 8192;

    /// <summary>Redirects followed before a download gives up.</summary>
    public const int MaxRedirects = 5;
}
