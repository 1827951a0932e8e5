/*
 * Plays real swipes through a fixture game and checks the times stored with them, then builds a
 * replay from the saved game and checks that it follows those times. Swipe makes one move with a
 * chosen idle time before it, and Saved reads the unfinished game back from disk. The tests wait
 * until the puzzle takes input before the first swipe, so slide time and pause time can be told
 * apart. Times are in milliseconds, while pauses are given in seconds.
 */
using Ostrel.Content;
using Ostrel.Engine.Input;
using Ostrel.Engine.Storage;
using Ostrel.Game.Application;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>Each swipe keeps the moment the player made it, waits for window events included, and a replay goes at that pace.</summary>
public sealed class SwipePaceTests : IDisposable
{
    /// <summary>
    /// Turns a count of host frames into time: 60 frames make one second, so one frame is about
    /// 16.7 ms.
    /// </summary>
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up anew at each use, so it follows the world when a test loads another scene.
    /// </summary>
    private PuzzleView Board => _game.Host.World.FindFirst<PuzzleView>()!;

    [Fact]
    public void Pauses_in_which_the_window_waited_are_kept_as_played_and_one_over_three_seconds_as_three()
    {
        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 10);
        double[] pauses = [5.0, 1.0, 0.5, 0.0];
        Swipe(Key.LeftArrow, pause: 0.0);
        foreach (var pause in pauses)
        {
            // The remainder only picks a direction: 5.0, 1.0 and 0.5 swipe right and 0.0 swipes
            // up.
            Swipe(pause % 2 == 0 ? Key.UpArrow : Key.RightArrow, pause);
        }

        var times = Saved().Times!;
        Assert.Equal(pauses.Length + 1, times.Length);

        // Between two presses: the frames of the slide (about 0.2 s), then the pause the window waited through.
        Assert.Equal(SwipeClock.LongestGapMilliseconds, times[1] - times[0]);
        for (var i = 1; i < pauses.Length; i++)
        {
            var gap = times[i + 1] - times[i];
            // The pause of 1.0 s must give a gap of 1150 to 1400 ms; the extra is the slide that
            // ran before the pause began.
            Assert.InRange(gap, (pauses[i] * 1000) + 150, (pauses[i] * 1000) + 400);
        }
    }

    [Fact]
    public void A_replay_of_a_game_with_long_pauses_plays_each_swipe_after_its_stored_gap()
    {
        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 10);
        Swipe(Key.LeftArrow, pause: 2.0);
        Swipe(Key.UpArrow, pause: 1.0);
        Swipe(Key.RightArrow, pause: 2.5);
        var saved = Saved();
        var replay = new GameReplay { Start = saved.Start, Swipes = saved.Swipes, Times = saved.Times!, Score = Board.Score };

        _game.Host.World.LoadScene(new GameScene(new GameStartOptions { Seed = GameSceneFixture.Seed, Replay = replay }));
        _game.Host.Step();
        var presenter = _game.Host.World.FindFirst<GameSceneLifeTimeScope>()!.Resolve<ReplayPresenter>();
        var start = _game.Host.FrameCount;
        var played = new List<double>();
        // The frame limit, about 33 s of play, keeps a replay that stalls from hanging the test;
        // HasEnded is asserted afterwards.
        while (!presenter.HasEnded && _game.Host.FrameCount - start < 2000)
        {
            var before = presenter.Played;
            _game.Host.Step();
            if (presenter.Played > before)
            {
                played.Add((_game.Host.FrameCount - start) * FrameSeconds * 1000);
            }
        }

        Assert.True(presenter.HasEnded);
        Assert.Equal(3, played.Count);
        for (var i = 0; i < played.Count; i++)
        {
            // A swipe can only be seen at the end of a frame, so the tolerance is about one frame
            // early and two late.
            Assert.InRange(played[i], replay.Times[i] - 20, replay.Times[i] + 40);
        }
    }

    /// <summary>The window waits <paramref name="pause"/> seconds for an event, a key press wakes it, the board slides and settles.</summary>
    private void Swipe(Key key, double pause)
    {
        // The key goes down before the wait, so the press is already there when the waiting frame
        // is stepped.
        _game.Devices.KeyDown(key);
        if (pause > 0)
        {
            _game.Host.StepAfterWaiting(pause);
        }
        else
        {
            _game.Host.Step();
        }

        _game.Devices.KeyUp(key);
        _game.Host.RunUntil(() => _game.State != "_gameState" || _game.Puzzle.IsWaitingForInput, maxFrames: 60);
    }

    private SavedGame Saved()
    {
        // The save is written in the background; reading before the writes finish could give an
        // older state or no file.
        Preferences.Files.WaitForWrites();
        return SavedGame.FromJson(File.ReadAllBytes(Path.Combine(_game.Folder, UnfinishedGame.FileName)));
    }
}
