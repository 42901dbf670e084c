using System.Diagnostics;
using System.Net.NetworkInformation;
using Kelvora.Engine.Diagnostics;
using Kelvora.Engine.Platform;
using Kelvora.Engine.Storage;

namespace Kelvora.Desktop.Platform;

/// <summary>
/// The desktop's facilities. Reachability is asked once on a worker and again whenever the
/// system says its network changed, and read from a field, so the per-frame check costs nothing
/// and a program at rest does no work for it; addresses go to the desktop's opener, https only, and
/// the store listing goes to the rate page (<see cref="RatePage"/>) that the settings may name.
/// </summary>
public sealed class DesktopPlatform : IPlatform, IDisposable
{
    private readonly DebugLog _log;
    private readonly SettingsStore? _settings;
    private volatile int _reachability;

    public DesktopPlatform(DebugLog log, bool isEditor, SettingsStore? settings = null)
    {
        _log = log;
        _settings = settings;
        IsEditor = isEditor;
        _reachability = (int)NetworkReachability.ViaLocalNetwork;
        NetworkChange.NetworkAddressChanged += Changed;
        NetworkChange.NetworkAvailabilityChanged += Changed;
        // The first probe runs at once on a worker, done long before the window's first frame.
        _ = Task.Run(Refresh);
    }

    public NetworkReachability Reachability => (NetworkReachability)_reachability;

    public bool IsEditor { get; }

    private volatile bool _quitRequested;

    /// <summary>Asked for by the scene, or by a signal on another thread.</summary>
    public bool QuitRequested => _quitRequested;

    public void Quit() => _quitRequested = true;

    public void OpenUrl(string url)
    {
        url = RatePage.Resolve(url, _settings?.GetString(RatePage.SettingKey) ?? "", _log);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            _log.Warning($"only https addresses are opened, not '{url}'");
            return;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warning($"could not open {uri.AbsoluteUri}: no desktop opener (xdg-open) is installed ({e.Message})");
        }
    }

    public void Dispose()
    {
        NetworkChange.NetworkAddressChanged -= Changed;
        NetworkChange.NetworkAvailabilityChanged -= Changed;
    }

    private void Changed(object? sender, EventArgs e) => Refresh();

    private void Refresh() => _reachability = (int)Probe();

    private static NetworkReachability Probe()
    {
        try
        {
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ViaLocalNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
