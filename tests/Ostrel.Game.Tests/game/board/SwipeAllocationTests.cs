using Ostrel.Engine.Tasks;

namespace Ostrel.Game.Tests.Game.Board;

/// <summary>A swipe in steady play costs no managed memory: the move, its animation, its frames and the solver's answer.</summary>
// Counts one thread's allocations over many frames: it runs alone, as beside parallel runs it now and then
// saw a stray allocation (R3's process-wide default providers are the likely path between runs).
[Collection(ProcessWideState.Name)]
public sealed class SwipeAllocationTests
{
    [Fact]
    public void Sliding_moves_with_their_animation_frames_and_the_solver_allocate_nothing_once_warm()
    {
        using var fixture = new BoardFixture();
        fixture.Fill(
            "1 - - - - 2",
            "- - - - - -",
            "1 - - - - 2");

        // Each move slides the four blocks along their rows and back: nothing merges, and a vertical move
        // still could, so the solver answers yes after a full search.
        for (var i = 0; i < 12; i++)
        {
            Swipe(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 40; i++)
        {
            Swipe(i);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        var blocks = 0;
        foreach (var block in fixture.Board.BlockTable)
        {
            blocks += block is null ? 0 : 1;
        }

        Assert.Equal(4, blocks);
        return;

        void Swipe(int i)
        {
            if (i % 2 == 0)
            {
                fixture.Board.MoveLeft();
            }
            else
            {
                fixture.Board.MoveRight();
            }

            fixture.Board.UpdateBlockPositionAsync().Forget();
            fixture.Host.Step(15);
            Assert.True(fixture.Board.CanMerge());
        }
    }
}
