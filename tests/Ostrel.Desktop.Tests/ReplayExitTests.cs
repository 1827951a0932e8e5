/*
 * Covers two ways a replay ends. With no finished game kept, DesktopApp.Run must fail and leave
 * the data folder as it was; otherwise a replay built in memory plays in the game scene under a
 * headless host, and DesktopApp.ExitCodeAfter reads the exit code from that host's context. The
 * log sink added in the constructor lets both tests compare the error lines with the code, and
 * Dispose takes it out again along with the installed preferences.
 */
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;
using Ostrel.Engine.UI;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Desktop.Tests;

/// <summary>How <c>ostrel replay</c> ends: its exit code, and what it leaves in the data folder when there is nothing to watch.</summary>
public sealed class ReplayExitTests : IDisposable
{
    private const string Swipes = "LURDLDRULLDDRRUU";

    private readonly string _folder = Directory.CreateTempSubdirectory("ostrel-replay-exit-").FullName;
    private readonly MemoryLogSink _log = new();

    public ReplayExitTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Preferences.Install(null);
        Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Replay_with_nothing_kept_is_one_line_and_exit_code_2_and_writes_nothing(bool folderExists)
    {
        // A child of the temporary folder, so it can be missing at the start, and the listing at
        // the end shows anything created inside or beside it.
        var data = Path.Combine(_folder, "data");
        if (folderExists)
        {
            Directory.CreateDirectory(data);
        }

        var code = DesktopApp.Run(new DesktopOptions { Replay = true, DataDirectory = data });

        Assert.Equal(DesktopCommand.UsageError, code);
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.StartsWith("replay: no finished game kept in ", error.Message, StringComparison.Ordinal);
        Assert.Equal(folderExists ? [data] : [], Directory.GetFileSystemEntries(_folder, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// A wrong score counts only once the replay has reached its end: with 2 extra points, stopping
    /// early still exits 0.
    /// </summary>
    public static TheoryData<int, bool, int> Endings => new()
    {
        // Added to the recorded score, played to the end, the exit code.
        { 0, true, 0 },
        { 2, true, DesktopCommand.ReplayMismatch },
        { 2, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_replay_that_misses_its_recorded_score_at_its_end_exits_3(int claimedExtra, bool toTheEnd, int expected)
    {
        var replay = Replay(claimedExtra);
        using var host = new HeadlessHost();
        // Set after the host is made, so that the size goes to this run's own screen.
        Screen.SetSize(540, 960);
        using var store = PreferenceStore.InMemory();
        Preferences.Install(store);
        host.World.LoadScene(GameScenes.Create(GameScenes.Game, new GameStartOptions { Seed = 3, Replay = replay })!);
        host.Step();

        if (toTheEnd)
        {
            // The outcome system is absent until the replay has finished, so its appearance marks
            // the end; the wait is capped at 10,000 frames.
            host.RunUntil(() => host.Context.TryGetSystem<ReplayOutcome>() is not null, maxFrames: 10_000);
        }
        else
        {
            host.Step(10);
        }

        Assert.Equal(expected, DesktopApp.ExitCodeAfter(host.Context));
        // The log has to agree with the code: the score error appears exactly when the code is not
        // 0.
        Assert.Equal(expected != 0, _log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("is not the recorded", StringComparison.Ordinal)));
    }

    // A short game from a filled board; the extra points make a replay that claims more than its swipes make.
    private static GameReplay Replay(int claimedExtra)
    {
        var model = new BoardModel(7);
        model.Fill();
        var start = model.Snapshot();
        // Playing the same swipes from the same snapshot gives the score that the honest replay
        // records.
        var final = GameReplay.Play(start, Swipes);
        // One rising time per swipe: 250, 500 and so on up to 4000 for the 16 swipes.
        var times = Enumerable.Range(1, Swipes.Length).Select(i => i * 250).ToArray();
        var honest = new GameReplay { Start = start, Swipes = Swipes, Times = times, Score = final.Score };
        // The honest replay goes through JSON and back, so that row covers the saved form too; the
        // inflated one is used as built.
        return claimedExtra == 0
            ? GameReplay.FromJson(honest.ToJson())
            : new GameReplay { Start = start, Swipes = Swipes, Times = times, Score = final.Score + claimedExtra };
    }
}
