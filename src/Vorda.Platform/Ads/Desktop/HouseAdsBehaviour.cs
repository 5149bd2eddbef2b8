namespace Vorda.Platform.Ads.Desktop;

/// <summary>
/// What a house-ads network does, read from app settings under a prefix such as
/// "ads.house.primary.": load latency, fill rate, formats whose loads or shows always fail.
/// </summary>
public sealed class HouseAdsBehaviour
{
    private readonly HashSet<string> _failLoad;
    private readonly HashSet<string> _failShow;
    private readonly Random _random;

    public HouseAdsBehaviour(AppSettings settings, string prefix)
    {
        ArgumentNullException.ThrowIfNull(settings);
        LoadSeconds = Math.Max(0f, settings.GetFloat(prefix + "loadSeconds", 1f));
        FillRate = Math.Clamp(settings.GetFloat(prefix + "fillRate", 1f), 0f, 1f);
        InitSeconds = settings.GetFloat(prefix + "initSeconds", 1f);
        _failLoad = Formats(settings.GetString(prefix + "failLoad", ""));
        _failShow = Formats(settings.GetString(prefix + "failShow", ""));
        InterstitialCloseSeconds = Math.Max(0f, settings.GetFloat("ads.house.interstitialCloseSeconds", 3f));
        RewardedSeconds = Math.Max(0f, settings.GetFloat("ads.house.rewardedSeconds", 5f));
        var seed = settings.GetInt("ads.house.seed", 0);
#pragma warning disable CA5394 // fill decisions of a pretend network, not security
        _random = seed == 0 ? new Random() : new Random(seed);
#pragma warning restore CA5394
    }

    public float LoadSeconds { get; }
    public float FillRate { get; }

    /// <summary>Seconds until the network is initialized; negative for never.</summary>
    public float InitSeconds { get; }

    public float InterstitialCloseSeconds { get; }
    public float RewardedSeconds { get; }

    public bool LoadFails(string format) => _failLoad.Contains(format);

    public bool ShowFails(string format) => _failShow.Contains(format);

#pragma warning disable CA5394
    /// <summary>One fill decision: true when the network has an ad for this load.</summary>
    public bool Fills() => FillRate >= 1f || (FillRate > 0f && _random.NextDouble() < FillRate);
#pragma warning restore CA5394

    private static HashSet<string> Formats(string list)
    {
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)) set.Add(part);
        return set;
    }
}
