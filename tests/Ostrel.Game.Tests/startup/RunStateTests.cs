using CommonKit.Infrastructure;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;
using Ostrel.Service;

namespace Ostrel.Game.Tests.Startup;

public sealed class RunStateTests
{
    // Two runs at once on two threads, each set up as a test or the desktop sets one up (before its host
    // starts): neither sees the other's store, records, SDKs or log lines.
    [Fact]
    public void Two_runs_on_two_threads_share_no_store_sdks_records_or_log_sinks()
    {
        using var bothStarted = new Barrier(2);
        var results = new (PreferenceStore Store, IEventAnalyticsSdk Events, int PlayCount, string[] Lines)[2];
        var threads = new Thread[2];
        for (var i = 0; i < 2; i++)
        {
            var index = i;
            threads[i] = new Thread(() =>
            {
                using var store = PreferenceStore.InMemory();
                var sdks = new RecordingSdks();
                var log = new MemoryLogSink();
                Preferences.Install(store);
                sdks.Install();
                Log.AddSink(log);
                using var host = new HeadlessHost();
                PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount = index + 1;

                bothStarted.SignalAndWait();
                Log.Info($"run {index}");
                AnalyticsService.PlayStart(index);
                bothStarted.SignalAndWait();
                results[index] = (Preferences.Current, Sdks.EventAnalytics, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount, [.. log.Messages]);
                Log.RemoveSink(log);
            });
            threads[i].Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        Assert.NotSame(results[0].Store, results[1].Store);
        Assert.NotSame(results[0].Events, results[1].Events);
        Assert.Equal([1, 2], [results[0].PlayCount, results[1].PlayCount]);
        Assert.Equal(["run 0"], results[0].Lines);
        Assert.Equal(["run 1"], results[1].Lines);

        // A thread whose run has ended starts from nothing: its store, SDKs and sinks went with the run.
        var after = new Thread(() => results[0] = (Preferences.Current, Sdks.EventAnalytics, 0, []));
        after.Start();
        after.Join();
        Assert.IsNotType<RecordingSdks>(results[0].Events);
    }
}
