/*
 * Runs the soak command briefly against a store in a temporary folder, then checks the reference
 * rule itself on single rows worked out by hand. The second test matters to the first, because
 * agreement with a wrong rule would prove nothing.
 */
using Ostrel.StoreStress;

namespace Ostrel.Game.Tests.Game.Board;

/// <summary>The short run of the soak command: random games on the real board, each move checked against a reference rule.</summary>
public sealed class SoakTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ostrel-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The row tests never create the folder; the delete then throws
        // DirectoryNotFoundException, which is an IOException and is ignored here.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Random_games_match_the_move_rule_move_for_move_and_the_store_keeps_the_best_played()
    {
        var result = Soak.Run(_folder, games: 300, seed: 4);
        Assert.True(result.Mismatches == 0, result.FirstMismatch);
        // More than 6000 moves, over 20 a game on average, so that zero mismatches cannot come
        // from games that hardly ran.
        Assert.True(result.Moves > 300 * 20, $"only {result.Moves} moves");
        Assert.Equal(result.BestPlayed, result.StoredBest);
        Assert.Equal(300, result.StoredPlays);
    }

    /// <summary>
    /// Pairs form from the side moved to, and a merged block does not merge again: four 1s give 2,2
    /// and not 3.
    /// </summary>
    [Theory]
    [InlineData(MoveRule.Side.Left, "1,1,1,-,-,-", "2,1,-,-,-,-", 8)]
    [InlineData(MoveRule.Side.Right, "1,1,1,-,-,-", "-,-,-,-,1,2", 8)]
    [InlineData(MoveRule.Side.Left, "1,1,1,1,-,-", "2,2,-,-,-,-", 16)]
    [InlineData(MoveRule.Side.Left, "1,-,-,1,-,-", "2,-,-,-,-,-", 8)]
    [InlineData(MoveRule.Side.Right, "1,2,1,2,1,2", "1,2,1,2,1,2", 0)]
    public void The_reference_rule_gives_the_listed_rows(MoveRule.Side side, string row, string expected, int gained)
    {
        var levels = new int[6, 1];
        var cells = row.Split(',');
        for (var x = 0; x < 6; x++)
        {
            levels[x, 0] = cells[x] == "-" ? MoveRule.Empty : int.Parse(cells[x]);
        }

        // The rule changes the array in place, so the row is read back only after this call.
        Assert.Equal(gained, MoveRule.Apply(levels, side));
        var after = string.Join(',', Enumerable.Range(0, 6).Select(x => levels[x, 0] == MoveRule.Empty ? "-" : levels[x, 0].ToString()));
        Assert.Equal(expected, after);
    }
}
