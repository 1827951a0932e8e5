using System.Numerics;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>The game leaves nothing running while it waits for the player, so an idle window can stop drawing.</summary>
public sealed class IdleFramesTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    private object? Active => _game.Host.Context.Activity.FindActive();

    [Fact]
    public void The_title_and_the_board_waiting_for_a_swipe_are_quiet_and_a_move_is_not()
    {
        _game.Host.RunSeconds(2f);
        Assert.Null(Active);

        _game.Click("Start");
        Assert.NotNull(Active);

        // The tutorial's hint moves until the first press hides it.
        _game.Host.RunSeconds(3f);
        Assert.NotNull(Active);
        _game.Devices.PointerDown(new Vector2(270, 500));
        _game.Host.Step();
        _game.Devices.PointerUp(new Vector2(270, 500));
        _game.Host.RunSeconds(2f);
        Assert.True(_game.Puzzle.IsWaitingForInput);
        Assert.Null(Active);

        for (var i = 0; i < 3; i++)
        {
            _game.SwipeAndSettle();
            if (_game.State != "_gameState")
            {
                break;
            }

            _game.Host.RunSeconds(1f);
            Assert.Null(Active);
        }
    }

    [Fact]
    public void The_tutorial_hint_asks_for_a_frame_only_at_its_paced_steps()
    {
        _game.Host.RunSeconds(2f);
        _game.Click("Start");
        _game.Host.RunSeconds(3f);

        // Over one loop of the hint (1.8 s) nothing needs the very next frame, and the window may sleep
        // until the hint's next step: never longer than the pause it stands still in, never less than a frame.
        var sleeps = 0;
        for (var frame = 0; frame < 108; frame++)
        {
            var reason = _game.Host.Context.Activity.FindActive(out var wakeAfter);
            Assert.Null(reason);
            Assert.InRange(wakeAfter, 1e-6, 0.41);
            sleeps += wakeAfter >= 1.0 / 60.0 ? 1 : 0;
            _game.Host.Step();
        }

        Assert.InRange(sleeps, 20, 108);
        Assert.NotNull(_game.Host.Context.Activity.FindActive());
    }

    [Fact]
    public void A_swipe_keeps_frames_coming_until_its_blocks_have_settled()
    {
        _game.Click("Start");
        _game.Devices.PointerDown(new Vector2(270, 500));
        _game.Host.Step();
        _game.Devices.PointerUp(new Vector2(270, 500));
        _game.Host.RunSeconds(2f);

        _game.Devices.KeyDown(Engine.Input.Key.LeftArrow);
        _game.Host.Step();
        _game.Devices.KeyUp(Engine.Input.Key.LeftArrow);
        var frames = 0;
        while (Active is not null && frames < 600)
        {
            _game.Host.Step();
            frames++;
        }

        // The slide and any merge pop take several frames, then everything holds still.
        Assert.InRange(frames, 5, 120);
        Assert.True(_game.Puzzle.IsWaitingForInput);
    }
}
