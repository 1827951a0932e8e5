using Ostrel.Engine.Input;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>
/// Keyboard swipes in the whole game scene, once warm, cost no managed memory: the presenters, the save of
/// the game in progress, its swipe recording, the move, its animation and the solver.
/// </summary>
// Counts one thread's allocations over many frames, so it runs alone, as the board's swipe count does.
[Collection(ProcessWideState.Name)]
public sealed class GameSwipeAllocationTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Swipes_that_score_nothing_allocate_nothing_in_the_whole_game_once_warm()
    {
        // As in the game, the frame loop's context is current, so continuations go to it and not to the test runner's.
        _game.Host.Context.MakeCurrent();
        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 600);
        Key[] keys = [Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow];
        var random = new Random(3);
        var measured = 0;
        var allocated = 0L;
        for (var swipe = 0; swipe < 150 && _game.State == "_gameState"; swipe++)
        {
            var key = keys[random.Next(keys.Length)];
            var score = _game.Puzzle.Score;
            var before = GC.GetAllocatedBytesForCurrentThread();
            _game.Devices.KeyDown(key);
            _game.Host.Step();
            _game.Devices.KeyUp(key);
            _game.Host.Step();
            for (var frame = 0; frame < 120 && _game.State == "_gameState" && !_game.Puzzle.IsWaitingForInput; frame++)
            {
                _game.Host.Step();
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (swipe >= 20 && _game.State == "_gameState" && _game.Puzzle.Score == score)
            {
                measured++;
                allocated += bytes;
            }
        }

        Assert.True(measured >= 20, $"only {measured} quiet swipes were measured");
        Assert.Equal(0, allocated);
    }
}
