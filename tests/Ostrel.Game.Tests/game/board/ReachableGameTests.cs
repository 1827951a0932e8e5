using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Tests.Game.Board;

public sealed class ReachableGameTests
{
    [Theory]
    [InlineData(1u)]
    [InlineData(0x2545F491u)]
    [InlineData(0x80000000u)]
    [InlineData(0xFFFFFFFFu)]
    [InlineData(123456789u)]
    public void A_generator_step_is_undone(uint state)
    {
        Assert.Equal(state, ReachableGame.StepBack(BoardModel.Step(state)));
        Assert.Equal(state, BoardModel.Step(ReachableGame.StepBack(state)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(42)]
    [InlineData(-7)]
    public void Every_fill_is_a_start_and_a_fill_after_moves_or_a_change_is_not(int seed)
    {
        var model = new BoardModel(seed);
        model.Fill();
        var fill = model.Snapshot();
        Assert.Null(ReachableGame.StartProblem(fill));

        // The next game's fill, after a clear, is a start too; a board a move has touched is not.
        model.Clear();
        model.Fill();
        Assert.Null(ReachableGame.StartProblem(model.Snapshot()));
        model.Move(Direction.Left);
        Assert.NotNull(ReachableGame.StartProblem(model.Snapshot()));

        // One start level changed, still 0 to 3: not what the generator drew.
        fill.Levels[17] = (fill.Levels[17] + 1) % 4;
        Assert.Equal("the start is not a board that a fill makes", ReachableGame.StartProblem(fill));
    }
}
