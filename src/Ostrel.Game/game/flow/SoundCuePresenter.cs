using Ostrel.Content;
using Ostrel.Engine.Injection;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Turns what happens in a game into sounds: the swipe in the frame its move starts (an undo's too), the move's merges
/// at a pitch that rises with the highest new level, a pop when a move makes a level the board did not
/// have, and the new record. Buttons sound on their own (<see cref="ButtonSound"/>).
/// </summary>
public sealed class SoundCuePresenter : IInitializable, IDisposable
{
    private readonly Playthrough _board;
    private readonly GameScenePresenter _scene;
    private readonly GameSounds _sounds;
    private readonly Action<Direction> _onMoved;
    private readonly Action _onUndone;
    private readonly Action<int> _onNewRecord;

    public SoundCuePresenter(Playthrough board, GameScenePresenter scene, GameSounds sounds)
    {
        _board = board;
        _scene = scene;
        _sounds = sounds;
        _onMoved = OnMoved;
        _onUndone = () => _sounds.PlaySwipe();
        _onNewRecord = _ => _sounds.PlayNewRecord();
    }

    public void Initialize()
    {
        _board.Moved += _onMoved;
        _board.Undone += _onUndone;
        _scene.NewRecord += _onNewRecord;
    }

    public void Dispose()
    {
        _board.Moved -= _onMoved;
        _board.Undone -= _onUndone;
        _scene.NewRecord -= _onNewRecord;
    }

    private void OnMoved(Direction direction)
    {
        _sounds.PlaySwipe();

        // Every block on the board has a fact; a merge's blocks were one level below what it made.
        var highestBefore = -1;
        var highestMerge = -1;
        foreach (ref readonly var fact in _board.Model.LastFacts)
        {
            var before = fact.Kind == BlockFactKind.Moved ? fact.Level : fact.Level - 1;
            highestBefore = Math.Max(highestBefore, before);
            if (fact.Kind == BlockFactKind.LevelledUp)
            {
                highestMerge = Math.Max(highestMerge, fact.Level);
            }
        }

        if (highestMerge < 0)
        {
            return;
        }

        _sounds.PlayMerge(highestMerge);
        if (highestMerge > highestBefore)
        {
            _sounds.PlayLevelUp(highestMerge);
        }
    }
}
