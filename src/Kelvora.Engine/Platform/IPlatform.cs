namespace Kelvora.Engine.Platform;

public enum NetworkReachability
{
    NotReachable,
    ViaCarrierData,
    ViaLocalNetwork,
}

/// <summary>The small facilities of the machine the app runs on.</summary>
public interface IPlatform
{
    /// <summary>Read every frame: must cost nothing (the host caches it).</summary>
    NetworkReachability Reachability { get; }

    /// <summary>Whether the app runs inside the development editor rather than for a user.</summary>
    bool IsEditor { get; }

    /// <summary>Hands an address to the machine's opener; nothing comes back.</summary>
    void OpenUrl(string url);

    /// <summary>Asks the app to quit after this frame.</summary>
    void Quit();
}
