using Ostrel.Engine.Storage;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>The kept game on its own: a board, a writer on a folder of its own, and the next run reading it.</summary>
public sealed class UnfinishedGameTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("ostrel-unfinished-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_long_game_of_many_swipes_is_kept_whole_and_read_back()
    {
        // Swiping to and fro is allowed for ever; the kept swipes outgrow any first guess of their number.
        const int Swipes = 600;
        string expected;
        Infrastructure.BoardState board;
        Infrastructure.Direction[] turns = [Infrastructure.Direction.Left, Infrastructure.Direction.Up, Infrastructure.Direction.Right, Infrastructure.Direction.Down];
        using (var files = new BackgroundFileWriter(_folder.FullName))
        using (var replays = new ReplayArchive(files))
        {
            var game = new Infrastructure.Playthrough(new Infrastructure.BoardModel(3));
            using var kept = new UnfinishedGame(game, files, replays);
            game.Begin(Infrastructure.PlayMode.Free, tutorial: false);
            for (var i = 0; i < Swipes; i++)
            {
                game.Move(turns[i % 4], i * 100);
            }

            expected = kept.Swipes;
            board = game.Model.Snapshot();
            files.WaitForWrites();
        }

        Assert.Equal(Swipes, expected.Length);
        Assert.StartsWith("LURDLURD", expected, StringComparison.Ordinal);

        using var nextFiles = new BackgroundFileWriter(_folder.FullName);
        using var nextReplays = new ReplayArchive(nextFiles);
        using var read = new UnfinishedGame(new Infrastructure.Playthrough(new Infrastructure.BoardModel(4)), nextFiles, nextReplays);
        Assert.True(read.CanContinue);
        Assert.Equal(expected, read.Swipes);
        Assert.True(read.TakeForContinue().Board.SameAs(board));
    }
}
