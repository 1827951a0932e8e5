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
