namespace Vorda.Platform.Cloud;

/// <summary>Analytics events with text parameters, and user properties.</summary>
public interface IAnalytics
{
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
    void SetUserProperty(string name, string value);
}

public readonly record struct AnalyticsParameter(string Name, string Value);
