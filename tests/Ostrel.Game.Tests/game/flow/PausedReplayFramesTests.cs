using Ostrel.Content;
using Ostrel.Engine.Input;
using Ostrel.Engine.Storage;
using Ostrel.Game.Application;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>A paused replay shows a still picture: nothing in flight asks for frames until the player acts.</summary>
public sealed class PausedReplayFramesTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    private object? Active => _game.Host.Context.Activity.FindActive();

    [Fact]
    public void Paused_mid_slide_and_mid_wait_a_replay_is_quiet_and_space_wakes_it()
    {
        // A few swipes with pauses between them, played back.
        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 10);
        for (var i = 0; i < 4 && _game.State == "_gameState"; i++)
        {
            _game.SwipeAndSettle();
            _game.Host.RunSeconds(1f);
        }

        Preferences.Files.WaitForWrites();
        var saved = SavedGame.FromJson(File.ReadAllBytes(Path.Combine(_game.Folder, UnfinishedGame.FileName)));
        var replay = new GameReplay { Start = saved.Start, Swipes = saved.Swipes, Times = saved.Times!, Score = _game.Puzzle.Score };
        _game.Host.World.LoadScene(new GameScene(new GameStartOptions { Seed = GameSceneFixture.Seed, Replay = replay }));
        _game.Host.Step();
        var presenter = _game.Host.World.FindFirst<GameSceneLifeTimeScope>()!.Resolve<ReplayPresenter>();

        // Paused during the first slide (tweens, a wait for the slide), then between two swipes (a delay).
        _game.Host.RunUntil(() => presenter.Played == 1, maxFrames: 600);
        _game.Host.Step(3);
        _game.Press(Key.Space);
        Assert.True(presenter.Paused);
        _game.Host.Step(2);
        Assert.Null(Active);

        _game.Press(Key.Space);
        Assert.NotNull(Active);
        _game.Host.RunSeconds(0.5f);
        _game.Press(Key.Space);
        _game.Host.Step(2);
        Assert.Null(Active);
        var played = presenter.Played;
        _game.Host.RunSeconds(2f);
        Assert.Equal(played, presenter.Played);

        _game.Press(Key.Space);
        _game.Host.RunUntil(() => presenter.HasEnded, maxFrames: 2000);
        Assert.True(presenter.HasEnded);
    }
}
