using Ostrel.Engine.Storage;
using Ostrel.Game.Presentation;
using Ostrel.Game.Tests.Game.Board;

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
        using (var fixture = new BoardFixture(seed: 3))
        using (var files = new BackgroundFileWriter(_folder.FullName))
        using (var replays = new ReplayArchive(files))
        using (var kept = new UnfinishedGame(fixture.Board, files, replays, fixture.Host.Context.Clock))
        {
            fixture.Board.CreateBlocks();
            for (var i = 0; i < Swipes; i++)
            {
                switch (i % 4)
                {
                    case 0: fixture.Board.MoveLeft(); break;
                    case 1: fixture.Board.MoveForward(); break;
                    case 2: fixture.Board.MoveRight(); break;
                    default: fixture.Board.MoveBack(); break;
                }
            }

            expected = kept.Swipes;
            board = fixture.Board.Model.Snapshot();
            files.WaitForWrites();
        }

        Assert.Equal(Swipes, expected.Length);
        Assert.StartsWith("LURDLURD", expected, StringComparison.Ordinal);

        using var next = new BoardFixture(seed: 4);
        using var nextFiles = new BackgroundFileWriter(_folder.FullName);
        using var nextReplays = new ReplayArchive(nextFiles);
        using var read = new UnfinishedGame(next.Board, nextFiles, nextReplays, next.Host.Context.Clock);
        Assert.True(read.CanContinue);
        Assert.Equal(expected, read.Swipes);
        Assert.True(read.TakeForContinue().SameAs(board));
    }
}
