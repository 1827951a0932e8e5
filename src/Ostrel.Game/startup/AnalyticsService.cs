using System.Globalization;

namespace Ostrel.Service;

/// <summary>Reports the start and the end of every game to both analytics SDKs.</summary>
public static class AnalyticsService
{
    public const string PlayStartEvent = "play_started";
    public const string PlayCompleteEvent = "play_completed";
    public const string PlayScoreEvent = "play_score";
    public const string ProgressionEnvironment = "PlayCount";

    public static void PlayStart(int playCount)
    {
        var count = Text(playCount);
        var events = Sdks.EventAnalytics;
        events.ProgressionEvent(EventProgressionStatus.Started, ProgressionEnvironment, count);
        events.CustomEvent(PlayStartEvent, count);
        Sdks.ProgressionAnalytics.ProgressionEvent(ProgressionStatus.Start, count, null);
    }

    public static void PlayComplete(int playCount, int score)
    {
        var count = Text(playCount);
        var events = Sdks.EventAnalytics;
        events.ProgressionEvent(EventProgressionStatus.Completed, ProgressionEnvironment, count);
        events.CustomEvent(PlayCompleteEvent, count);
        events.CustomEvent(PlayScoreEvent, Text(score));
        Sdks.ProgressionAnalytics.ProgressionEvent(ProgressionStatus.Complete, count, score);
    }

    /// <summary>Plain decimal digits, a minus sign only for negative values, whatever the player's culture.</summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
