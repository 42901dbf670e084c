using Kelvora.App.Shell;
using Kelvora.Engine.Diagnostics;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// The desktop has no app store: the store listing that "Rate Kelvora" hands to the opener
/// becomes the project's own page. That is the settings' "RatePage" text when it is an https
/// address, else the home page the build names.
/// </summary>
public static class RatePage
{
    public const string SettingKey = "RatePage";

    private static readonly Uri Listing = new(Scene_Manager.StoreListing);

    /// <summary>The address to open for <paramref name="url"/>: the rate page for a store listing, else the address itself.</summary>
    public static string Resolve(string url, string setting, DebugLog log)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsStoreListing(uri)) return url;
        if (setting.Length == 0) return BuildInfo.HomePage;
        if (Uri.TryCreate(setting.Trim(), UriKind.Absolute, out var page) && page.Scheme == Uri.UriSchemeHttps) return page.AbsoluteUri;
        log.Warning($"the {SettingKey} setting is not an https address ('{setting}'): opening {BuildInfo.HomePage} instead");
        return BuildInfo.HomePage;
    }

    private static bool IsStoreListing(Uri uri) =>
        uri.Scheme == Listing.Scheme && string.Equals(uri.Host, Listing.Host, StringComparison.OrdinalIgnoreCase)
        && uri.AbsolutePath == Listing.AbsolutePath;
}
