using Kelvora.Engine.Platform;

namespace Kelvora.Testing;

/// <summary>A platform whose reachability the test sets and whose calls it can read back.</summary>
public sealed class FakePlatform : IPlatform
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalNetwork;
    public bool IsEditor { get; set; }
    public List<string> OpenedUrls { get; } = new();
    public int QuitRequests { get; private set; }

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void Quit() => QuitRequests++;
}
