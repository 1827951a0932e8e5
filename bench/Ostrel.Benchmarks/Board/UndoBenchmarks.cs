using BenchmarkDotNet.Attributes;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Benchmarks.Board;

/// <summary>
/// An undo replays the moves still standing from the start, so its cost grows with the game: one undo and
/// the same move again, after 10, 100 and 1000 moves (a long game is a few hundred).
/// </summary>
[MemoryDiagnoser]
public class UndoBenchmarks
{
    private static readonly Direction[] Turns = [Direction.Left, Direction.Up, Direction.Right, Direction.Down];

    private readonly Playthrough _game = new(new BoardModel(1));
    private int _stamp;

    [Params(10, 100, 1000)]
    public int Moves { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game.Begin(PlayMode.Free, tutorial: false);
        for (var i = 0; i < Moves; i++)
        {
            _game.Move(Turns[i % Turns.Length], ++_stamp);
        }
    }

    [Benchmark]
    public int UndoAndTheSameMoveAgain()
    {
        var facts = _game.Undo(++_stamp).Length;
        _game.Move(Turns[(Moves - 1) % Turns.Length], ++_stamp);
        return facts + _game.Model.Score;
    }
}
