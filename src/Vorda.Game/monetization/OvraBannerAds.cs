using Vorda.Engine.Core;

namespace Vorda.Game.Monetization;

/// <summary>Placeholder beside the secondary network; it does nothing.</summary>
public sealed class OvraBannerAds : Component;
