/*
 * Plays the real scene on a headless host and checks the title, the game, the result sequence and
 * retry by what is shown, which camera has priority and what is saved. Each test clicks and steps
 * frames itself, so a wait in the game becomes an exact count of steps at 60 a second. The private
 * helpers play the seeded game to its result and, where RETRY is needed, run on past the result's
 * waits. Where saved data matters, a test calls Restart before it reads the player record again.
 */
using System.Numerics;
using CommonKit.Extensions;
using CommonKit.Infrastructure;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Rendering;
using Ostrel.Game.Presentation;
using R3;

namespace Ostrel.Game.Tests.Game.Flow;

public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so each starts on a title loaded by the
    /// fixture's constructor, with the same seed and the same sequence of random moves.
    /// </summary>
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_title_shows_only_the_start_button_and_a_click_starts_the_first_game_with_the_tutorial()
    {
        Assert.Equal("_titleState", _game.State);
        Assert.True(_game.Shown("Start"));
        Assert.False(_game.Shown("Retry"));
        Assert.False(_game.Shown("CurrentScore"));
        Assert.False(_game.Shown("ResultDialog"));
        Assert.False(_game.Shown("Tutorial"));

        // With no game kept PLAY has the focus, and CONTINUE is not offered.
        Assert.True(_game.Ui("Start").Transform.Find("Focus")!.SceneObject.ActiveInHierarchy);
        Assert.False(_game.Shown("Continue"));

        _game.Click("Start");

        Assert.Equal("_gameState", _game.State);
        Assert.False(_game.Shown("Start"));
        Assert.True(_game.Shown("CurrentScore"));
        // The click ran two frames, press and release, and the board has its 60 blocks by then.
        Assert.Equal(60, _game.Host.World.Find("PuzzleView")!.GetComponentsInChildren<Block>().Count);

        // The start click's own press came before the tutorial existed; the next press hides it.
        Assert.True(_game.Shown("Tutorial"));
        // A bare press with no button under test: it is the pointer going down, not a completed
        // click, that hides the tutorial.
        _game.Devices.PointerDown(new Vector2(270, 500));
        _game.Host.Step();
        Assert.False(_game.Shown("Tutorial"));

        // The play count is on disk from the start of the game.
        _game.Restart();
        Assert.Equal(1, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
    }

    [Fact]
    public void The_result_sequence_runs_on_its_frames_and_retry_returns_to_a_clean_game()
    {
        _game.Click("Start");
        // PlayToTheEnd returns the last frame it ran, so the steps below can be counted straight
        // from this number.
        var entered = _game.PlayToTheEnd();
        var cameras = _game.Cameras;
        var mainView = _game.Host.World.Find("Main Virtual Camera")!.GetComponent<VirtualCamera>()!;
        var resultView = cameras.ResultVirtualCamera;

        Assert.True(_game.Shown("ResultDialog"));
        Assert.False(_game.Shown("CurrentScore"));
        // On entry the main camera still has priority; the two cameras swap 10 and 0 only with the
        // next frame.
        Assert.Equal(10, mainView.Priority);

        // One frame after entry the result camera goes live.
        _game.Host.Step();
        Assert.Equal(_game.Host.FrameCount, entered + 1);
        Assert.Equal(10, resultView.Priority);
        Assert.Equal(0, mainView.Priority);
        Assert.Equal(0, _game.ConfettiCount);

        // One second later: confetti and the orbit.
        _game.Host.Step(59);
        // 59 steps are one frame short of the second, so this catches confetti that comes early,
        // and the single step below catches confetti that comes late.
        Assert.Equal(0, _game.ConfettiCount);
        _game.Host.Step();
        Assert.Equal(3, _game.ConfettiCount);
        Assert.True(_game.Orbit.IsOrbiting);

        // Retry exactly one frame plus two seconds after entry.
        _game.Host.Step(59);
        Assert.False(_game.Shown("Retry"));
        _game.Host.Step();
        Assert.Equal(entered + 1 + 120, _game.Host.FrameCount);
        Assert.True(_game.Shown("Retry"));

        // Taken while the camera orbits, before RETRY, so the later inequality shows that retry
        // moved the camera out of its orbiting pose.
        var orbited = resultView.Transform.ToMatrix4x4();
        _game.Click("Retry");
        _game.Host.Step();

        Assert.Equal("_gameState", _game.State);
        Assert.Equal(10, mainView.Priority);
        Assert.Equal(0, resultView.Priority);
        Assert.False(_game.Orbit.IsOrbiting);
        Assert.Equal(0, _game.ConfettiCount);
        Assert.NotEqual(orbited, resultView.Transform.ToMatrix4x4());
        Assert.False(_game.Shown("ResultDialog"));
        Assert.False(_game.Shown("Retry"));
        Assert.False(_game.Shown("Tutorial"));

        // The last game's blocks are gone: a fresh fill, not one over the leftovers.
        _game.Host.Step();
        Assert.Equal(60, _game.Host.World.Find("PuzzleView")!.GetComponentsInChildren<Block>().Count);
    }

    [Fact]
    public void Confetti_stands_in_a_line_over_the_board_and_takes_turns_until_retry_ends_it()
    {
        // The log is static, so the sink is removed by the using declaration even when an
        // assertion fails; otherwise it would stay on for later tests.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        using var removeLog = Disposable.Create(() => Log.RemoveSink(log));
        _game.Click("Start");
        // The second round checks that retry leaves nothing behind that upsets the next confetti.
        // It needs no Start click, because RETRY has already begun its game.
        for (var result = 0; result < 2; result++)
        {
            _game.PlayToTheEnd();
            _game.Host.RunUntil(() => _game.Puzzle.ConfettiInstances.Count > 0, maxFrames: 120);
            var centre = _game.Puzzle.Center;
            var confetti = _game.Puzzle.ConfettiInstances;
            Assert.Equal(3, confetti.Count);
            // They hang under the orbiting camera, which has moved them a frame's worth since.
            float[] xs = [centre.X, centre.X - 2f, centre.X + 2f];
            for (var i = 0; i < 3; i++)
            {
                var at = confetti[i].Transform.Position;
                Assert.Equal(new Vector3(xs[i], 3f, centre.Z), at, new Vector3Comparer(0.05f));
            }

            // Centre, left, right, centre: one restart every 0.6 s (36 frames), the first at once.
            var turns = new List<string>();
            // Holds each system's state from the frame before, so only a change from off to on
            // counts as a turn. All start as off, so a system that already emits at the first look
            // is noted as frame 0.
            var emitting = new bool[3];
            // Each frame is looked at before it is stepped. The bound of 110 takes in the fourth
            // turn, at 3 x 36 = 108, and stops well before a fifth at 144.
            for (var frame = 0; frame <= 110; frame++)
            {
                for (var i = 0; i < 3; i++)
                {
                    if (confetti[i].IsEmitting && !emitting[i])
                    {
                        turns.Add($"{i}@{frame}");
                    }

                    emitting[i] = confetti[i].IsEmitting;
                }

                _game.Host.Step();
            }

            Assert.Equal(["0@0", "1@36", "2@72", "0@108"], turns);
            _game.Host.RunUntil(() => _game.Shown("Retry"), maxFrames: 120);
            _game.Click("Retry");
            Assert.Empty(_game.Puzzle.ConfettiInstances);
        }

        // A loop left running after retry would fail on the emptied list.
        _game.Host.RunSeconds(1.5f);
        // The 1.5 s above are longer than two turns of 0.6 s, so a loop that survived retry would
        // have had its turn before the log is read.
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void After_retry_the_result_camera_is_back_in_its_stored_pose()
    {
        var resultView = _game.Cameras.ResultVirtualCamera.Transform;
        // The pose is read on the title, before any result has moved the camera.
        var stored = resultView.ToMatrix4x4();
        _game.Click("Start");
        _game.PlayToTheEnd();
        _game.Host.RunSeconds(2.5f);
        _game.Click("Retry");

        AssertClose(stored, resultView.ToMatrix4x4());
    }

    /// <summary>
    /// The stored best is the final score plus the offset. With a final of 500, a stored 499 is
    /// beaten and shows the new record, while a stored 500 is only equalled and does not.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void The_best_score_changes_only_on_a_strictly_greater_score(int storedRelativeToFinal, bool expectRecord)
    {
        // The final score must be known before a best can be stored next to it. LoadScene below
        // resets the seed and the moves, so the second play ends on the same score.
        var final = FinalScoreOfTheSeededGame();

        _game.Restart();
        var record = PlayerInfoRepository.GetOrCreateInstance();
        record.PlayerInfo.Score = final + storedRelativeToFinal;
        record.PlayerInfo.PlayCount = 1;
        record.Save(true);
        _game.LoadScene();

        _game.Click("Start");
        _game.PlayToTheEnd();

        Assert.Equal(expectRecord, _game.Shown("NewRecord"));
        // Guards the premise: if the second play had ended differently, the stored best would not
        // be the intended distance away.
        Assert.Equal(final, _game.Puzzle.Score);

        // A new best is written during the result entry, before the first wait.
        _game.Restart();
        // With offsets of -1 and 0 the larger value is the final score in both rows.
        Assert.Equal(Math.Max(final, final + storedRelativeToFinal), PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.Score);
    }

    [Fact]
    public void Two_games_report_their_starts_and_completions_in_order_and_count_two_plays()
    {
        _game.Click("Start");
        var first = FinishGame();
        _game.Click("Retry");
        var second = FinishGame();

        // The opening quote in the filter keeps only lines with a string that begins with play_,
        // so other events do not disturb the order checked below.
        var events = File.ReadAllLines(Path.Combine(_game.Folder, "events.jsonl"))
            .Where(line => line.Contains("\"play_", StringComparison.Ordinal))
            .ToArray();
        Assert.Equal(
        [
            "play_started:1", "play_completed:1", $"play_score:{first}",
            "play_started:2", "play_completed:2", $"play_score:{second}",
        ],
            events.Select(NameAndValue));

        _game.Restart();
        Assert.Equal(2, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
    }

    [Fact]
    public void The_tutorial_is_shown_only_in_the_very_first_game()
    {
        _game.Click("Start");
        Assert.True(_game.Shown("Tutorial"));

        // Played by keyboard, the first swipe key dismisses it as a press would.
        _game.SwipeAndSettle();
        Assert.False(_game.Shown("Tutorial"));
        FinishGame();
        _game.Click("Retry");
        Assert.False(_game.Shown("Tutorial"));
    }

    [Fact]
    public void Loading_the_scene_twice_gives_new_presenters_over_the_same_player_record()
    {
        // Both are taken before the reload, to compare identity: the presenter belongs to the
        // scene, while the player record outlives it and keeps the play already counted.
        var firstPresenter = _game.Presenter;
        var firstRecord = _game.Scope.Resolve<PlayerInfoRepository>();
        _game.Click("Start");

        _game.LoadScene();

        Assert.NotSame(firstPresenter, _game.Presenter);
        Assert.Same(firstRecord, _game.Scope.Resolve<PlayerInfoRepository>());
        Assert.Equal(1, _game.Scope.Resolve<PlayerInfoRepository>().PlayerInfo.PlayCount);
        Assert.Equal("_titleState", _game.State);
    }

    [Fact]
    public void Disposing_the_presenter_during_the_result_waits_leaves_the_retry_hidden()
    {
        _game.Click("Start");
        _game.PlayToTheEnd();
        // 30 frames fall after the camera swap at frame 1 and before the confetti at frame 61, so
        // the presenter is disposed in the middle of a wait. The 3 s that follow outlast the whole
        // sequence of 121 frames.
        _game.Host.Step(30);

        _game.Presenter.Dispose();
        _game.Host.RunSeconds(3f);

        Assert.False(_game.Shown("Retry"));
        Assert.Equal(0, _game.ConfettiCount);
    }

    [Fact]
    public void The_start_and_retry_buttons_tap_the_device_on_their_clicks()
    {
        var device = new Ostrel.Game.Tests.Kit.Native.FakeJavaBridge { ApiLevel = 25 };
        // The plugin is set for the whole process, so the finally block puts the stub back whether
        // or not the test passes.
        LumetKit.Native.NativeUtils.UsePlugin(new LumetKit.Native.NativeUtilsPlugin_Android(device));
        try
        {
            _game.Click("Start");
            Assert.Equal(["vibrate(1L)"], device.Vibrations);
            FinishGame();
            _game.Click("Retry");
            // The list accumulates, so two entries also show that the swipes and the result
            // between the clicks added no tap.
            Assert.Equal(["vibrate(1L)", "vibrate(1L)"], device.Vibrations);
        }
        finally
        {
            LumetKit.Native.NativeUtils.UsePlugin(new LumetKit.Native.NativeUtilsPlugin_Stub());
        }
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Two vectors within the tolerance must share a hash code, and closeness does not divide
        /// vectors into groups, so a constant is the only hash that fits.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }

    /// <summary>
    /// A line with the name play_score and the value "120" becomes play_score:120. Both must be
    /// JSON strings, since GetString throws on a number.
    /// </summary>
    private static string NameAndValue(string line)
    {
        var json = System.Text.Json.JsonDocument.Parse(line).RootElement;
        return json.GetProperty("name").GetString() + ":" + json.GetProperty("value").GetString();
    }

    /// <summary>
    /// Compares to three decimals, because a camera that is moved and put back need not return to
    /// the same bits.
    /// </summary>
    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                Assert.Equal(expected[row, column], actual[row, column], 3);
            }
        }
    }

    /// <summary>
    /// Needs a game already begun. The 2.5 s are 150 frames, past the 121 after which RETRY shows,
    /// so the caller can click it at once.
    /// </summary>
    private int FinishGame()
    {
        _game.PlayToTheEnd();
        _game.Host.RunSeconds(2.5f);
        return _game.Puzzle.Score;
    }

    /// <summary>Plays the seeded game once; the same seed and moves give the same game again.</summary>
    private int FinalScoreOfTheSeededGame()
    {
        // Needs the title, where Start is shown, and stops on the first result frame without
        // waiting for RETRY.
        _game.Click("Start");
        _game.PlayToTheEnd();
        return _game.Puzzle.Score;
    }
}
