namespace Velocrag.Game.Platform;

/// <summary>The analytics client: start tracking, then events of category, action, label and value.</summary>
public interface IAnalyticsClient
{
    void StartTracking();

    void LogEvent(string category, string action, string label, long value);
}
