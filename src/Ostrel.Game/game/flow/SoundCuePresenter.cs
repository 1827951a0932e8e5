using Ostrel.Content;
using Ostrel.Engine.Injection;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Turns what happens in a game into sounds: the swipe as its move starts, each merge at a pitch that
/// rises with the new level, a pop when a move makes a level the board did not have, and the new record.
/// Buttons sound on their own (<see cref="ButtonSound"/>).
/// </summary>
public sealed class SoundCuePresenter : IInitializable, IDisposable
{
    private readonly PuzzleViewPresenter _puzzle;
    private readonly PuzzleView _board;
    private readonly GameScenePresenter _scene;
    private readonly GameSounds _sounds;
    private readonly Action<Direction> _onMoveStarted;
    private readonly Action<int> _onMerged;
    private readonly Action<int> _onNewRecord;
    private int _highestBeforeMove = int.MaxValue;
    private bool _levelUpThisMove;

    public SoundCuePresenter(PuzzleViewPresenter puzzle, PuzzleView board, GameScenePresenter scene)
    {
        _puzzle = puzzle;
        _board = board;
        _scene = scene;
        _sounds = GameSounds.Current;
        _onMoveStarted = OnMoveStarted;
        _onMerged = OnMerged;
        _onNewRecord = _ => _sounds.PlayNewRecord();
    }

    public void Initialize()
    {
        _puzzle.MoveStarted += _onMoveStarted;
        _board.Merged += _onMerged;
        _scene.NewRecord += _onNewRecord;
    }

    public void Dispose()
    {
        _puzzle.MoveStarted -= _onMoveStarted;
        _board.Merged -= _onMerged;
        _scene.NewRecord -= _onNewRecord;
    }

    private void OnMoveStarted(Direction direction)
    {
        _sounds.PlaySwipe();
        _highestBeforeMove = HighestLevel();
        _levelUpThisMove = false;
    }

    private void OnMerged(int level)
    {
        _sounds.PlayMerge(level);
        if (level > _highestBeforeMove && !_levelUpThisMove)
        {
            _levelUpThisMove = true;
            _sounds.PlayLevelUp(level);
        }
    }

    private int HighestLevel()
    {
        var table = _board.BlockTable;
        var highest = -1;
        for (var x = 0; x < table.GetLength(0); x++)
        {
            for (var z = 0; z < table.GetLength(1); z++)
            {
                if (table[x, z] is { } block && block.Level > highest)
                {
                    highest = block.Level;
                }
            }
        }

        return highest;
    }
}
