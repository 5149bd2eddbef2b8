using Vorda.Engine.Core;
using Vorda.Platform;

namespace Vorda.Game.Monetization;

/// <summary>Initializes the secondary network on its first frame, with its own id and in test mode; registers no listener.</summary>
#pragma warning disable IDE1006 // field names as the rest of the app knows them
public sealed class OvraIntersitialAds : Component
{
    public string gameId { get; set; } = "1234567";
    public bool testMode { get; set; } = true;

    protected override void OnStart() => PlatformServices.Current.OvraAds?.Initialize(gameId, testMode);
}
#pragma warning restore IDE1006
