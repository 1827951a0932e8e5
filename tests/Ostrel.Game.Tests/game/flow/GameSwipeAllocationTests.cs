using Ostrel.Engine.Input;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>
/// Keyboard swipes in the whole game scene, once warm, cost no managed memory: the presenters, the save of
/// the game in progress, its swipe recording, the move, its animation and the solver, and for a swipe that
/// merges also the level-up pops, the models shown for the first time, the destroyed blocks and the score's count-up.
/// </summary>
// Counts one thread's allocations over many frames, so it runs alone, as the board's swipe count does.
[Collection(ProcessWideState.Name)]
public sealed class GameSwipeAllocationTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [OptimisedCodeFact]
    public void Swipes_allocate_nothing_in_the_whole_game_once_warm_whether_they_score_or_not()
    {
        // As in the game, the frame loop's context is current, so continuations go to it and not to the test runner's.
        _game.Host.Context.MakeCurrent();
        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 600);
        Key[] keys = [Key.LeftArrow, Key.RightArrow, Key.UpArrow, Key.DownArrow];
        Direction[] directions = [Direction.Left, Direction.Right, Direction.Up, Direction.Down];
        var board = _game.Host.World.FindFirst<PuzzleView>()!;
        var trial = new BoardModel(0);
        var state = new BoardState();
        var random = new Random(3);
        var games = 0;
        var quiet = (Count: 0, Bytes: 0L);
        var scoring = (Count: 0, Bytes: 0L);
        // The first game warms up; the next two are measured, every swipe but a game's last.
        for (var swipe = 0; swipe < 1500; swipe++)
        {
            if (_game.State == "_resultState")
            {
                if (++games == 3)
                {
                    break;
                }

                _game.Host.RunUntil(() => _game.Shown("Retry"), maxFrames: 600);
                _game.Click("Retry");
                _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 600);
            }

            // Mostly a swipe that merges, found on a copy of the board, so that both kinds are plentiful.
            var key = keys[random.Next(keys.Length)];
            if (random.Next(4) > 0)
            {
                board.Model.CopyTo(state);
                for (var d = 0; d < directions.Length; d++)
                {
                    trial.Restore(state);
                    trial.Move(directions[d]);
                    if (trial.Score > state.Score)
                    {
                        key = keys[d];
                        break;
                    }
                }
            }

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

            // A scoring swipe is counted until the board waits again: the count-up and the level-up pops
            // (0.3 s, longer than the slide) run on into the next swipe, which is counted too.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (games == 0 || _game.State != "_gameState")
            {
                continue;
            }

            if (_game.Puzzle.Score == score)
            {
                quiet = (quiet.Count + 1, quiet.Bytes + bytes);
            }
            else
            {
                scoring = (scoring.Count + 1, scoring.Bytes + bytes);
            }
        }

        Assert.True(quiet.Count >= 20 && scoring.Count >= 20, $"only {quiet.Count} quiet and {scoring.Count} scoring swipes were measured");
        Assert.Equal((0L, 0L), (quiet.Bytes, scoring.Bytes));
    }
}
