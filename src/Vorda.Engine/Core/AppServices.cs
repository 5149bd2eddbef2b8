namespace Vorda.Engine.Core;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Opens links with the desktop's opener.</summary>
public interface ILinkOpener
{
    /// <summary>False, with the reason logged, when the link could not be handed over.</summary>
    bool Open(string url);
}

public interface INetworkReachability
{
    NetworkReachability Current { get; }
}

/// <summary>The application surface the game sees: identity, folders, links, network, quitting.</summary>
public sealed class AppServices
{
    public string Identifier { get; init; } = "com.vorda.ar";
    public string DataFolder { get; init; } = Path.Combine(Path.GetTempPath(), "vorda-ar");
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");
    public ILinkOpener LinkOpener { get; init; } = new NoLinkOpener();
    public INetworkReachability Network { get; init; } = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork);

    private sealed class NoLinkOpener : ILinkOpener
    {
        public bool Open(string url) => false;
    }
}

/// <summary>A reachability that tests (and hosts without network probing) set by hand.</summary>
public sealed class FixedReachability(NetworkReachability value) : INetworkReachability
{
    public NetworkReachability Current { get; set; } = value;
}
