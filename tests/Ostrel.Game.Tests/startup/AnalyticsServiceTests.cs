/*
 * Checks which events AnalyticsService sends to the analytics SDKs, in which order and with which
 * texts. One test installs a RecordingSdks and compares its journal, while the other two let local
 * SDKs write to an event file, once in the data folder and once at a path that cannot be written.
 * The installed SDKs and the current culture outlive a single call, so Dispose puts both back.
 */
using System.Globalization;
using Ostrel.Engine.Logging;
using Ostrel.Game.Tests.Common.Data;
using Ostrel.Service;

namespace Ostrel.Game.Tests.Startup;

public sealed class AnalyticsServiceTests : StoreFixture
{
    /// <summary>
    /// Field initialisers run before the test body, so this holds the culture from before the test
    /// changed it.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public override void Dispose()
    {
        Sdks.UseLocal();
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    /// <summary>
    /// The first text is the call to make and the list is the whole journal it must leave:
    /// "complete 3 340" becomes PlayComplete(3, 340). A score of 0 is still sent, whereas a start
    /// has no score at all and reads "none".
    /// </summary>
    public static TheoryData<string, string[]> Calls => new()
    {
        {
            "start 1",
            [
                "events progression Started PlayCount 1",
                "events custom play_started 1",
                "progression Start 1 score=none",
            ]
        },
        {
            "complete 3 340",
            [
                "events progression Completed PlayCount 3",
                "events custom play_completed 3",
                "events custom play_score 340",
                "progression Complete 3 score=340",
            ]
        },
        {
            "complete 12345 0",
            [
                "events progression Completed PlayCount 12345",
                "events custom play_completed 12345",
                "events custom play_score 0",
                "progression Complete 12345 score=0",
            ]
        },
        {
            "complete -2 -40",
            [
                "events progression Completed PlayCount -2",
                "events custom play_completed -2",
                "events custom play_score -40",
                "progression Complete -2 score=-40",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_sends_its_events_in_order_with_plain_decimal_texts(string call, string[] expected)
    {
        var sdks = new RecordingSdks();
        sdks.Install();

        // A culture with digit grouping and its own minus sign must not leak into the texts.
        CultureInfo.CurrentCulture = new CultureInfo("sv-SE");
        // The numbers are parsed with the invariant culture because the current one is Swedish by
        // now, and "-2" must be read whatever minus sign that culture uses.
        var parts = call.Split(' ');
        var count = int.Parse(parts[1], CultureInfo.InvariantCulture);
        if (parts[0] == "start")
        {
            AnalyticsService.PlayStart(count);
        }
        else
        {
            AnalyticsService.PlayComplete(count, int.Parse(parts[2], CultureInfo.InvariantCulture));
        }

        Assert.Equal(expected, sdks.Journal);
    }

    [Fact]
    public void The_local_SDKs_append_the_events_as_JSON_lines_in_the_data_folder()
    {
        // No fake is installed here, so the events reach the local SDKs. The start gives three
        // lines and the completion four; the score is a JSON number in the progression line but a
        // string in the custom event.
        AnalyticsService.PlayStart(1);
        AnalyticsService.PlayComplete(1, 0);

        var lines = File.ReadAllLines(Path.Combine(Folder, EventLogFile.FileName));
        Assert.Equal(
        [
            "{\"sdk\":\"events\",\"type\":\"progression\",\"status\":\"Started\",\"environment\":\"PlayCount\",\"stage\":\"1\"}",
            "{\"sdk\":\"events\",\"type\":\"custom\",\"name\":\"play_started\",\"value\":\"1\"}",
            "{\"sdk\":\"progression\",\"type\":\"progression\",\"status\":\"Start\",\"progression01\":\"1\"}",
            "{\"sdk\":\"events\",\"type\":\"progression\",\"status\":\"Completed\",\"environment\":\"PlayCount\",\"stage\":\"1\"}",
            "{\"sdk\":\"events\",\"type\":\"custom\",\"name\":\"play_completed\",\"value\":\"1\"}",
            "{\"sdk\":\"events\",\"type\":\"custom\",\"name\":\"play_score\",\"value\":\"0\"}",
            "{\"sdk\":\"progression\",\"type\":\"progression\",\"status\":\"Complete\",\"progression01\":\"1\",\"score\":0}",
        ], lines);
    }

    [Fact]
    public void An_event_file_that_cannot_be_written_is_reported_once_and_never_throws()
    {
        // An ordinary file stands where the event log expects its folder, so nothing can be
        // created below it.
        var blocker = Path.Combine(Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var events = new EventLogFile(() => blocker);
        // Both SDKs share one EventLogFile, so one report has to cover the failures of both.
        Sdks.EventAnalytics = new LocalEventAnalyticsSdk(events);
        Sdks.ProgressionAnalytics = new LocalProgressionAnalyticsSdk(events);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            AnalyticsService.PlayStart(1);
            AnalyticsService.PlayComplete(1, 10);
            // The two calls send seven events between them, all of which fail to be written, yet
            // one message is allowed.
            Assert.Single(log.Messages, m => m.StartsWith("analytics:", StringComparison.Ordinal));
            // Append still tells its caller about the failure after the one report has been
            // logged.
            Assert.False(events.Append("{}"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}
