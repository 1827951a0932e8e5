/*
 * Compares, for a series of arrow keys, the frame in which the puzzle stops waiting for input with
 * the frame in which a block first leaves its position. Positions are noted before the key goes
 * down and checked after each step. A swipe that moves no block proves nothing and is passed over,
 * so the test ends by requiring at least two that did.
 */
using System.Numerics;
using Ostrel.Engine.Input;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>A swipe shows at once: the blocks leave their cells in the frame the swipe is recognised, not one later.</summary>
public sealed class SwipeStartTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Blocks_start_moving_in_the_frame_in_which_the_swipe_is_recognised()
    {
        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 600);
        var blocks = _game.Host.World.Find("PuzzleView")!.GetComponentsInChildren<Block>();
        var checkedSwipes = 0;
        foreach (var key in new[] { Key.UpArrow, Key.LeftArrow, Key.DownArrow, Key.RightArrow, Key.UpArrow, Key.LeftArrow })
        {
            _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 120);
            var before = new Vector3[blocks.Count];
            for (var i = 0; i < blocks.Count; i++)
            {
                // The default stored for a destroyed block is never compared, because the check
                // below skips destroyed blocks.
                before[i] = blocks[i].IsDestroyed ? default : blocks[i].LocalPosition;
            }

            _game.Devices.KeyDown(key);
            int? recognised = null;
            int? moved = null;
            for (var frame = 0; frame < 30 && moved is null; frame++)
            {
                _game.Host.Step();
                // The key is held for frames 0 and 1 and released after the second step. As a key
                // swipes on release, frame 2 is the earliest that can recognise it.
                if (frame == 1)
                {
                    _game.Devices.KeyUp(key);
                }

                // Noted before the positions are looked at, so both values can come from the same
                // pass of the loop.
                if (recognised is null && !_game.Puzzle.IsWaitingForInput)
                {
                    recognised = _game.Host.FrameCount;
                }

                for (var i = 0; i < blocks.Count && moved is null; i++)
                {
                    if (!blocks[i].IsDestroyed && blocks[i].LocalPosition != before[i])
                    {
                        moved = _game.Host.FrameCount;
                    }
                }
            }

            if (moved is not null)
            {
                // Blocks that moved while the puzzle still waited for input would leave this null
                // and fail here.
                Assert.NotNull(recognised);
                Assert.Equal(recognised, moved);
                checkedSwipes++;
            }

            // Fetched again because a move can destroy blocks and add new ones, and the next round
            // needs those now on the board.
            blocks = _game.Host.World.Find("PuzzleView")!.GetComponentsInChildren<Block>();
        }

        Assert.True(checkedSwipes >= 2, "too few swipes moved a block to check the start");
    }
}
