namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>
/// The end of a game in the whole scene, once warm, costs a few kilobytes: the last swipe with the solver's
/// final answer, the replay, the removal of the game in progress, the events and the result's entry, and then
/// the result screen with its camera, confetti and RETRY.
/// </summary>
// Counts one thread's allocations over many frames, so it runs alone.
[Collection(ProcessWideState.Name)]
public sealed class GameEndAllocationTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_games_last_swipe_and_its_result_screen_cost_a_few_kilobytes_once_warm()
    {
        _game.Host.Context.MakeCurrent();
        var record = false;
        _game.Presenter.NewRecord += _ => record = true;
        _game.Click("Start");
        var measured = (LastSwipe: -1L, Result: -1L);

        // The first game warms up; then the first game that ends without a new best (which also saves the store).
        for (var game = 0; game < 8 && measured.LastSwipe < 0; game++)
        {
            _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 600);
            record = false;
            long lastSwipe;
            do
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                _game.SwipeAndSettle();
                lastSwipe = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            while (_game.State == "_gameState");

            Assert.Equal("_resultState", _game.State);
            var resultStart = GC.GetAllocatedBytesForCurrentThread();
            _game.Host.RunUntil(() => _game.Shown("Retry"), maxFrames: 600);
            var result = GC.GetAllocatedBytesForCurrentThread() - resultStart;
            if (game > 0 && !record)
            {
                measured = (lastSwipe, result);
            }

            _game.Click("Retry");
        }

        // Before: about 10 KB for the swipe (7 KB of it the events) and 185 KB for the screen (the confetti's buffers).
        // The records index written with each replay adds its entry and, while the index grows, the writer's copy of it.
        Assert.InRange(measured.LastSwipe, 0, 8 * 1024);
        Assert.InRange(measured.Result, 0, 64 * 1024);
    }
}
