/*
 * Plays games through the fixture, reads back the files they leave and plays those replays on a
 * newly loaded scene. A recording is the start board, one character per swipe and the game time of
 * each swipe in milliseconds, so playing the swipes from the start must lead to the recorded board
 * and score. Files are written in the background, and the helpers wait for the writes before they
 * read. The later tests use the archive directly, to check which replays it keeps and how it
 * rebuilds its index of records.
 */
using System.Text;
using CommonKit.Infrastructure;
using Ostrel.Content;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Storage;
using Ostrel.Game.Application;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>Finished games kept as replays, and a replay played back on the real scene.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Length of one frame at 60 a second, used to turn recorded milliseconds into a number of
    /// frames.
    /// </summary>
    private const float FrameMilliseconds = 1000f / 60f;

    // Stands for the index as an older build wrote it: the same games without their merges.
    private const string OlderIndex = "older";

    private readonly GameSceneFixture _game = new();
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The log is shared by the whole process, so the sink added here has to be removed in Dispose,
    /// or it would go on collecting messages from other tests.
    /// </summary>
    public ReplayTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _game.Dispose();
    }

    // The board of whichever scene is loaded, the game's or the replay's.
    private PuzzleView Board => _game.Host.World.FindFirst<PuzzleView>()!;

    private string ReplayFolder => Path.Combine(_game.Folder, ReplayArchive.FolderName);

    [Fact]
    public void A_finished_game_is_kept_with_its_start_its_timed_swipes_and_its_score_and_replays_to_the_same_board()
    {
        _game.Click("Start");
        // The start board and the clock are read right after the click, before a swipe changes the
        // one or time moves the other on; swipe times count from this moment.
        var start = Board.Model.Snapshot();
        var filledAt = Time.TimeAsDouble;
        _game.PlayToTheEnd();
        var final = Board.Model.Snapshot();

        var replay = KeptReplays().Single();
        Assert.True(replay.Start.SameAs(start));
        Assert.Equal(final.Moves, replay.Swipes.Length);
        Assert.Equal(final.Score, replay.Score);
        Assert.True(replay.Final!.SameAs(final), "the kept swipes do not lead to the board the game ended on");

        // Each swipe carries the game time it was played at: the keys came every few frames.
        Assert.All(replay.Times.Zip(replay.Times.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 150, 400));
        // The last swipe must lie within the half second before now. If 30 s have passed since the
        // fill, its time has to be between 29,500 and 30,000 ms.
        Assert.InRange(replay.Times[^1], (Time.TimeAsDouble - filledAt - 0.5) * 1000, (Time.TimeAsDouble - filledAt) * 1000);
        Assert.Contains(_log.Messages, m => m.Contains($"score {final.Score} kept as replays/replay-000001.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_game_continued_in_a_later_run_is_kept_whole_from_its_first_swipe()
    {
        _game.Click("Start");
        var start = Board.Model.Snapshot();
        for (var i = 0; i < 3; i++)
        {
            _game.SwipeAndSettle();
        }

        // Read before the restart, as the comparison needs what the first run had saved on its
        // own.
        var swipesBefore = SavedSwipes();
        _game.Restart();
        _game.LoadScene();
        _game.Host.Step(90);
        _game.Click("Continue");
        _game.Host.Step(2);
        _game.PlayToTheEnd();

        var replay = KeptReplays().Single();
        Assert.True(replay.Start.SameAs(start));
        var kept = swipesBefore.Swipes.Length;
        // With no swipe saved, the prefix checks below would pass without proving anything, and
        // the index kept - 1 needs at least one.
        Assert.True(kept >= 2, $"only {kept} swipes before the restart");
        Assert.StartsWith(swipesBefore.Swipes, replay.Swipes, StringComparison.Ordinal);
        Assert.Equal(swipesBefore.Times, replay.Times.Take(kept));
        Assert.True(replay.Final!.SameAs(Board.Model.Snapshot()));

        // The wait on the title between the runs is no part of the game's time.
        Assert.InRange(replay.Times[kept] - replay.Times[kept - 1], 1, 400);
    }

    [Fact]
    public void Hints_shown_are_kept_by_the_save_through_a_later_run_and_mark_the_replay_and_its_record()
    {
        _game.Click("Start");
        // The key and the button are both used, and both must count: 2 here, and 3 after the one
        // shown in the later run.
        _game.Press(Ostrel.Engine.Input.Key.H);
        _game.SwipeAndSettle();
        _game.Click("Hint");
        _game.SwipeAndSettle();
        Assert.Equal(2, SavedSwipes().Hints);

        _game.Restart();
        _game.LoadScene();
        _game.Host.Step(90);
        _game.Click("Continue");
        _game.Host.Step(2);
        _game.Press(Ostrel.Engine.Input.Key.H);
        _game.PlayToTheEnd();

        var replay = KeptReplays().Single();
        Assert.Equal(3, replay.Hints);
        Preferences.Files.WaitForWrites();
        var record = GameRecords.FromJson(File.ReadAllBytes(Path.Combine(_game.Folder, ReplayArchive.IndexPath))).Single();
        Assert.Equal(3, record.Hints);
        Assert.Contains("   3 hints   ", RecordsText.Row(record), StringComparison.Ordinal);

        // A file saying less than no hints is no game's.
        var json = Encoding.UTF8.GetString(replay.ToJson()).Replace("\"hints\":3", "\"hints\":-1", StringComparison.Ordinal);
        // If the replacement above found nothing to change, the file would still be valid,
        // FromJson would not throw, and the test would fail here rather than pass by accident.
        Assert.Contains("hints is not a count", Assert.Throws<InvalidDataException>(() => GameReplay.FromJson(Encoding.UTF8.GetBytes(json))).Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hint_followed_by_quitting_before_any_move_is_saved_and_comes_back_with_Continue(bool laterRun)
    {
        _game.Click("Start");
        _game.SwipeAndSettle();
        _game.Click("Hint");

        // Saved by the hint itself: no move came after it.
        var saved = SavedSwipes();
        Assert.Equal(1, saved.Hints);
        Assert.Equal(1, saved.Swipes.Length);

        // Continue has two ways back to the game: from the file in a new run, or from the title
        // within the same run. The hint must survive both.
        if (laterRun)
        {
            _game.Restart();
            _game.LoadScene();
            _game.Host.Step(90);
        }
        else
        {
            _game.LeaveForTitle();
            _game.Host.Step(30);
        }

        _game.Click("Continue");
        _game.Host.Step(2);
        _game.SwipeAndSettle();
        // After one more swipe the save has two swipes but still one hint, so continuing neither
        // lost the hint nor counted it again.
        Assert.Equal(1, SavedSwipes().Hints);
        Assert.Equal(2, SavedSwipes().Swipes.Length);
    }

    [Fact]
    public void A_kept_game_from_before_times_were_saved_continues_and_its_replay_goes_at_a_guessed_pace()
    {
        _game.Click("Start");
        _game.SwipeAndSettle();
        _game.SwipeAndSettle();
        Preferences.Files.WaitForWrites();
        var path = Path.Combine(_game.Folder, UnfinishedGame.FileName);
        var json = File.ReadAllText(path);
        var times = SavedSwipes().Times!;
        // Cuts the times out of the JSON text to get a save without them. The pattern expects no
        // spaces in the list, and the check below catches a change of format that would leave the
        // file as it was.
        var untimed = json.Replace($",\"times\":[{string.Join(',', times)}]", "", StringComparison.Ordinal);
        Assert.NotEqual(json, untimed);
        File.WriteAllText(path, untimed);

        _game.Restart();
        _game.LoadScene();
        Assert.True(_game.Shown("Continue"));
        _game.Click("Continue");
        _game.Host.Step(2);
        _game.PlayToTheEnd();

        var replay = KeptReplays().Single();
        // The two swipes without times are placed one and two guessed intervals after the start;
        // later ones carry real times.
        Assert.Equal([SavedGame.GuessedSwipeMilliseconds, 2 * SavedGame.GuessedSwipeMilliseconds], replay.Times.Take(2));
        Assert.True(replay.Final!.SameAs(Board.Model.Snapshot()));
    }

    [Fact]
    public void The_replay_status_line_reads_at_4_5_to_1_against_the_opaque_plate_behind_it()
    {
        var (replay, _) = RecordOneGame();
        LoadReplay(replay);

        // The board moves under the line, so the plate must hide it entirely for the ratio to hold.
        var label = Status.SceneObject.GetComponent<Ostrel.Engine.UI.Label>()!;
        var plate = label.Transform.Parent!.SceneObject.GetComponent<Ostrel.Engine.UI.Image>()!;
        // An alpha of 1 lets nothing of the board through, so the contrast depends on these two
        // colours alone.
        Assert.Equal(1f, plate.Color.A);
        var labelSize = label.SceneObject.GetComponent<Ostrel.Engine.UI.RectTransform>()!.SizeDelta;
        var plateSize = plate.SceneObject.GetComponent<Ostrel.Engine.UI.RectTransform>()!.SizeDelta;
        Assert.True(labelSize.X <= plateSize.X && labelSize.Y <= plateSize.Y, $"the line {labelSize} spills off its plate {plateSize}");
        // 21 is the highest ratio there is, that of black on white.
        Assert.InRange(Ostrel.Game.Tests.Content.BlockPaletteTests.ContrastRatio(label.Color, plate.Color), 4.5, 21.0);
    }

    [Fact]
    public void A_replay_plays_at_the_recorded_pace_on_the_real_board_and_ends_on_the_recorded_board_and_score()
    {
        var (replay, final) = RecordOneGame();
        // Taken before the replay loads, so that a file written or changed by the replay shows up
        // in the comparison at the end.
        var before = FolderContents();

        var presenter = LoadReplay(replay);
        Assert.True(Board.Model.Snapshot().SameAs(replay.Start));
        Assert.False(_game.Shown("Start"));
        Assert.True(_game.Shown("CurrentScore"));
        Assert.Equal("REPLAY  1x", Status.Text);

        var frames = RunToTheEnd(presenter);

        Assert.True(Board.Model.Snapshot().SameAs(final));
        Assert.True(_game.Shown("ResultDialog"));
        var shown = _game.Ui("ResultDialog").Transform.Find("Value")!.SceneObject.GetComponent<Ostrel.Engine.UI.Label>()!.Text;
        // The dialog groups thousands with commas: "1,234" has to be read as 1234.
        Assert.Equal(final.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Replace(",", "", StringComparison.Ordinal));
        Assert.Contains($"replay: final score {final.Score} after {replay.Swipes.Length} swipes, as recorded", _log.Messages);
        Assert.Equal(ReplayStatusView.EndText, Status.Text);

        // At the pace it was played: the last swipe comes when its time comes, then one slide.
        var expected = replay.Times[^1] / FrameMilliseconds;
        // A last swipe at 30,000 ms is due at frame 1,800, so the end must come between frames
        // 1,800 and 1,820. The 20 spare frames cover the final slide.
        Assert.InRange(frames, expected, expected + 20);

        // It kept nothing: no play, no event, no saved game, no replay.
        _game.Host.Step(120);
        Preferences.Files.WaitForWrites();
        Assert.Equal(before, FolderContents());
        // The one play counted is the recorded game; showing its replay must not add a second.
        Assert.Equal(1, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
    }

    [Fact]
    public void Space_pauses_and_resumes_and_the_right_arrow_doubles_the_speed_up_to_8x_then_back_to_1x()
    {
        var (replay, final) = RecordOneGame();

        var presenter = LoadReplay(replay);
        _game.Host.RunUntil(() => presenter.Played == 2, maxFrames: 600);
        _game.Press(Key.Space);
        Assert.True(presenter.Paused);
        Assert.Equal("REPLAY  PAUSED  ·  Space plays", Status.Text);
        var paused = Board.Model.Snapshot();
        // 300 frames are five seconds, far more than the gap between two recorded swipes, so a
        // replay still running would have played on.
        _game.Host.Step(300);
        Assert.Equal(2, presenter.Played);
        Assert.True(Board.Model.Snapshot().SameAs(paused));
        _game.Press(Key.Space);
        Assert.False(presenter.Paused);

        var speeds = new List<(int, string)>();
        for (var i = 0; i < 4; i++)
        {
            _game.Press(Key.RightArrow);
            speeds.Add((presenter.Speed, Status.Text));
        }

        Assert.Equal([(2, "REPLAY  2x"), (4, "REPLAY  4x"), (8, "REPLAY  8x"), (1, "REPLAY  1x")], speeds);

        // At 4x the rest takes about a quarter of its recorded time.
        _game.Press(Key.RightArrow);
        _game.Press(Key.RightArrow);
        Assert.Equal(4, presenter.Speed);
        var from = presenter.Played;
        // Played is also the index of the next swipe, so this is the recorded time from that swipe
        // to the last one, in frames. With 6,000 ms left that is 360 frames, or 90 at 4x; with 15
        // swipes to go the run may take 85 to 115, as each swipe may lose up to a frame to
        // rounding.
        var left = (replay.Times[^1] - replay.Times[from]) / FrameMilliseconds;
        var frames = RunToTheEnd(presenter);
        Assert.InRange(frames, (left / 4) - 5, (left / 4) + (replay.Swipes.Length - from) + 10);
        Assert.True(Board.Model.Snapshot().SameAs(final));

        // The end plays at 1x again, and Escape closes.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_game.Host.QuitRequested);
        _game.Press(Key.Escape);
        Assert.True(_game.Host.QuitRequested);
    }

    [Fact]
    public void A_replay_whose_board_ends_on_another_score_than_it_says_is_reported_as_an_error()
    {
        var (replay, final) = RecordOneGame();
        // Only the score differs from the real recording, so the swipes still lead to the true
        // board and the mismatch shows at the end.
        var claimed = new GameReplay { Start = replay.Start, Swipes = replay.Swipes, Times = replay.Times, Score = final.Score + 2 };

        RunToTheEnd(LoadReplay(claimed));

        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal($"replay: the final score {final.Score} is not the recorded {final.Score + 2}", error.Message);
        Assert.DoesNotContain(_log.Messages, m => m.Contains("as recorded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_read_only_store_keeps_no_replay()
    {
        // This folder does not exist yet, so finding a replay folder in it afterwards could only
        // mean that the archive wrote there.
        var folder = Path.Combine(_game.Folder, "elsewhere");
        using var writer = new BackgroundFileWriter(folder, readOnly: true);
        using var archive = new ReplayArchive(writer);
        archive.Keep(new BoardModel(1).Snapshot(), "", [], 0);
        writer.WaitForWrites();
        Assert.False(Directory.Exists(Path.Combine(folder, ReplayArchive.FolderName)));
        Assert.Empty(archive.Numbers());
    }

    [Fact]
    public void Across_three_hundred_games_the_best_hundred_the_newest_hundred_and_each_daily_best_are_kept()
    {
        // The same board and no swipes serve for the 300 games, because only number, score and
        // mode differ in what decides which are kept. The seed fixes the scores, and notes.txt
        // stands for a file the clean-up must not touch.
        var start = new BoardModel(3);
        start.Fill();
        var board = start.Snapshot();
        Directory.CreateDirectory(ReplayFolder);
        File.WriteAllText(Path.Combine(ReplayFolder, "notes.txt"), "mine");
        var random = new Random(8);
        var scores = new Dictionary<int, (int Score, PlayMode Mode)>();
        using (var archive = new ReplayArchive(Preferences.Files))
        {
            for (var game = 1; game <= 300; game++)
            {
                // Every tenth game a daily one, three games to each date.
                var mode = game % 10 == 0 ? PlayMode.Daily(new DateOnly(2027, 1, 1).AddDays(game / 30)) : PlayMode.Free;
                var score = random.Next(0, 5000);
                scores[game] = (score, mode);
                archive.Keep(board, "", [], score, mode);
            }

            var kept = archive.Numbers().ToHashSet();
            // Equal scores are settled differently by the two rules: the best hundred prefer the
            // newer game, a daily best the older one.
            var best = scores.OrderByDescending(s => s.Value.Score).ThenByDescending(s => s.Key).Take(100).Select(s => s.Key);
            var dailyBest = scores.Where(s => s.Value.Mode.IsDaily).GroupBy(s => s.Value.Mode.DailyDate)
                .Select(g => g.OrderByDescending(s => s.Value.Score).ThenBy(s => s.Key).First().Key);
            // 201 to 300 are the newest hundred. The three groups overlap, so they are joined as a
            // set; a game stays if any one of them names it.
            var expected = best.Concat(Enumerable.Range(201, 100)).Concat(dailyBest).ToHashSet();
            Assert.Equal(expected.Order(), kept.Order());
            Assert.InRange(kept.Count, 101, 210);
        }

        Preferences.Files.WaitForWrites();
        // Reads the numbers from the file names in the folder, which checks the disk apart from
        // what the archive holds in memory.
        var onDisk = ReplayArchive.Numbers(_game.Folder);
        var index = GameRecords.FromJson(File.ReadAllBytes(Path.Combine(_game.Folder, ReplayArchive.IndexPath)));
        Assert.Equal(onDisk, index.Select(r => r.Number));
        Assert.All(index, r => Assert.Equal(scores[r.Number].Score, r.Score));
        Assert.True(File.Exists(Path.Combine(ReplayFolder, "notes.txt")));

        // A later run numbers on from the newest kept, and its table lists the best first.
        using var next = new ReplayArchive(Preferences.Files);
        next.Keep(board, "", [], 9);
        // 300 is among the newest hundred and so was kept, which is why the next number is 301.
        Assert.Equal(301, next.Numbers()[^1]);
        var table = GameRecords.Table(next.Records).Split('\n');
        Assert.Contains(ReplayArchive.FileName(scores.MaxBy(s => (s.Value.Score, s.Key)).Key), table[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// A null index means the file is deleted, OlderIndex means its merges are cut out, and other
    /// texts replace the file whole. The second value is the reason the log line must give.
    /// </summary>
    [Theory]
    [InlineData("{ \"version\": 1, \"games\": [ { \"number\": 1 ", "is damaged")]
    [InlineData(null, "is missing")]
    [InlineData("{ \"version\": 1, \"games\": [] }", "does not list")]
    [InlineData(OlderIndex, "from before merges were counted")]
    public void A_damaged_or_missing_index_is_rebuilt_from_the_replay_files_with_one_line(string? index, string why)
    {
        // As the program does it: the host's calendar is there before the scene that dates the games loads.
        _game.Host.Context.SetSystem<IDateClock>(new FixedDateClock(new DateOnly(2027, 1, 1)));
        _game.LoadScene();
        _game.Click("Start");
        _game.PlayToTheEnd();
        _game.Host.RunSeconds(2.5f);
        _game.Restart();
        _game.LoadScene();
        _game.Click("Start");
        _game.PlayToTheEnd();
        Preferences.Files.WaitForWrites();
        var path = Path.Combine(_game.Folder, ReplayArchive.IndexPath);
        var sound = GameRecords.FromJson(File.ReadAllBytes(path));
        Assert.Equal([1, 2], sound.Select(r => r.Number));
        Assert.All(sound, r => Assert.NotNull(r.Ended));
        // Points come from merges, so a game that scored must have counted some. Without this, the
        // rebuilt merge counts could match simply by being 0 on both sides.
        Assert.All(sound, r => Assert.True(r.Score == 0 || r.Merges > 0, $"game {r.Number} scored {r.Score} with no merge"));

        _game.Restart();
        if (index is null)
        {
            File.Delete(path);
        }
        else if (index == OlderIndex)
        {
            // Removes the comma, the name and the number together, so what remains is valid JSON
            // that lacks just this field.
            File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(path), @",\s*""merges"":\s*\d+", string.Empty));
        }
        else
        {
            File.WriteAllText(path, index);
        }

        // Cleared so that the single "records index" line found below comes from this opening of
        // the archive and not from the games before it.
        _log.Clear();
        using var archive = new ReplayArchive(Preferences.Files);
        var records = archive.Records;
        Preferences.Files.WaitForWrites();

        // The rebuilt records must agree with the sound index on the values that follow from a
        // replay's board, swipes and times.
        Assert.Equal(sound.Select(r => (r.Number, r.Score, r.Swipes, r.Undos, r.Highest, r.LengthMilliseconds, r.Merges)), records.Select(r => (r.Number, r.Score, r.Swipes, r.Undos, r.Highest, r.LengthMilliseconds, r.Merges)));
        var line = Assert.Single(_log.Messages, m => m.Contains("records index", StringComparison.Ordinal));
        Assert.Contains(why, line, StringComparison.Ordinal);
        Assert.EndsWith("rebuilt from 2 replay files", line, StringComparison.Ordinal);
        Assert.Equal(2, GameRecords.FromJson(File.ReadAllBytes(path)).Count);
    }

    private ReplayStatusView Status => _game.Host.World.FindFirst<ReplayStatusView>()!;

    /// <summary>Plays one game to its end and reads the replay it left, with the board it ended on.</summary>
    private (GameReplay Replay, BoardState Final) RecordOneGame()
    {
        _game.Click("Start");
        _game.PlayToTheEnd();
        // Taken before the extra 2.5 seconds, while the board is as the last move left it. Single
        // then requires that this is the only replay in the folder, so the helper works once per
        // fixture.
        var final = Board.Model.Snapshot();
        _game.Host.RunSeconds(2.5f);
        return (KeptReplays().Single(), final);
    }

    /// <summary>
    /// Clears the log, loads a new scene in replay mode and steps once so it can start. The
    /// presenter comes from the new scene's scope, after a check that the replay screen is alone on
    /// the stack, with no title under it.
    /// </summary>
    private ReplayPresenter LoadReplay(GameReplay replay)
    {
        _log.Clear();
        _game.Host.World.LoadScene(new GameScene(new GameStartOptions { Seed = GameSceneFixture.Seed, Replay = replay }));
        _game.Host.Step();
        var scope = _game.Host.World.FindFirst<GameSceneLifeTimeScope>()!;
        Assert.Equal("replay", string.Join(" > ", scope.Resolve<ScreenNavigator>().Screens.Select(s => s.Name)));
        return scope.Resolve<ReplayPresenter>();
    }

    private int RunToTheEnd(ReplayPresenter presenter)
    {
        var first = _game.Host.FrameCount;
        // 20,000 frames are about 333 seconds at 60 a second, a limit that keeps a replay which
        // never ends from hanging the test.
        _game.Host.RunUntil(() => presenter.HasEnded, maxFrames: 20_000);
        return _game.Host.FrameCount - first;
    }

    /// <summary>
    /// Waits for the background writes first, since a replay just kept may not be on disk yet; then
    /// reads the files in the order the archive lists their numbers.
    /// </summary>
    private List<GameReplay> KeptReplays()
    {
        Preferences.Files.WaitForWrites();
        return ReplayArchive.Numbers(_game.Folder)
            .Select(n => GameReplay.FromJson(File.ReadAllBytes(Path.Combine(_game.Folder, ReplayArchive.RelativePath(n)))))
            .ToList();
    }

    private SavedGame SavedSwipes()
    {
        Preferences.Files.WaitForWrites();
        return SavedGame.FromJson(File.ReadAllBytes(Path.Combine(_game.Folder, UnfinishedGame.FileName)));
    }

    /// <summary>
    /// Maps relative paths to file texts in ordinal order, so two calls give equal results unless a
    /// file was added, removed or changed. Lock files are left out and do not count as a change.
    /// </summary>
    private SortedDictionary<string, string> FolderContents()
    {
        Preferences.Files.WaitForWrites();
        var contents = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(_game.Folder, "*", SearchOption.AllDirectories))
        {
            if (!path.EndsWith(".lock", StringComparison.Ordinal))
            {
                contents[Path.GetRelativePath(_game.Folder, path)] = File.ReadAllText(path);
            }
        }

        return contents;
    }
}
