using System.Numerics;
using System.Text;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Randomness;
using Ostrel.Engine.Reactive;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using Ostrel.Engine.Tweening;
using Ostrel.Game.Infrastructure;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The board: a 6 x 10 table of blocks under the board's transform, cell [x, z] at local (x, 0, z).
/// It is the view of a <see cref="BoardModel"/>: the model decides moves, merges and the score; the
/// board applies each move's facts to its blocks at once and moves them on screen only through
/// <see cref="UpdateBlockPositionAsync"/>.
/// </summary>
public sealed class PuzzleView : Component
{
    public const int GridWidth = 6;
    public const int GridDepth = 10;

    private const float MoveDuration = 0.2f;

    private static readonly string?[] BlockNames = new string?[BoardModel.CellCount];

    private readonly Block?[,] _blockTable = new Block?[GridWidth, GridDepth];
    private readonly BoardModel _model;
    private Transform? _transform;
    private Template<Block>? _blockTemplate;
    private CancellationToken _cancellationToken;

    // Kept so that a move and its animation allocate no delegate.
    private readonly Action<float> _moveBlocksTowardsCells;
    private readonly Block?[] _moving = new Block?[BoardModel.CellCount];
    private Tween? _moveTween;

    public PuzzleView()
    {
        _model = new BoardModel(SeedSource.Next());
        _moveBlocksTowardsCells = MoveBlocksTowardsCells;
    }

    public int Score => _model.Score;

    /// <summary>The values behind the board. Change the board through the board, never through the model.</summary>
    public BoardModel Model => _model;

    /// <summary>Raised after every move, once its facts are applied to the blocks and before anything animates.</summary>
    public event Action<Direction>? Moved;

    /// <summary>Raised when <see cref="CreateBlocks"/> has filled the board.</summary>
    public event Action? Filled;

    /// <summary>The table itself, for the solver and for tests; the board owns it.</summary>
    internal Block?[,] BlockTable => _blockTable;

    /// <summary>
    /// Scene wiring: the transform the blocks live under, their template, and optionally the generator
    /// the level sequence is seeded from (a fixed one makes games reproducible).
    /// </summary>
    public void Configure(Transform boardTransform, Template<Block> blockTemplate, Random? seedSource = null)
    {
        ArgumentNullException.ThrowIfNull(boardTransform);
        ArgumentNullException.ThrowIfNull(blockTemplate);
        _transform = boardTransform;
        _blockTemplate = blockTemplate;

        // Every block may be popping at once (a swipe's merges while the last swipe's still play).
        FrameTasks.Reserve(BoardModel.CellCount);
        if (seedSource is not null)
        {
            _model.Seed(seedSource.Next());
        }
    }

    /// <summary>Fills every cell with a new block of a random start level.</summary>
    public void CreateBlocks()
    {
        var first = _model.NextId;
        _model.Fill();
        for (var x = 0; x < GridWidth; x++)
        {
            for (var z = 0; z < GridDepth; z++)
            {
                AddBlock(x, z);
            }
        }

        System.Diagnostics.Debug.Assert(_model.NextId == first + BoardModel.CellCount, "A fill places one block per cell.");
        Filled?.Invoke();
    }

    /// <summary>Destroys every block and restarts the names; the score stays.</summary>
    public void ClearBlock()
    {
        DestroyBlocks();
        _model.Clear();
    }

    /// <summary>Puts a block on every cell the model fills, in place of whatever blocks there were.</summary>
    public void ShowModel()
    {
        DestroyBlocks();
        AddModelBlocks();
    }

    private void DestroyBlocks()
    {
        for (var x = 0; x < GridWidth; x++)
        {
            for (var z = 0; z < GridDepth; z++)
            {
                // The next fill comes in this same frame and can take these blocks' models.
                _blockTable[x, z]?.DestroyForRefill();
                _blockTable[x, z] = null;
            }
        }
    }

    private void AddModelBlocks()
    {
        for (var x = 0; x < GridWidth; x++)
        {
            for (var z = 0; z < GridDepth; z++)
            {
                if (_model.LevelAt(x, z) != BoardModel.Empty)
                {
                    AddBlock(x, z);
                }
            }
        }
    }

    public void ResetScore() => _model.ResetScore();

    public void MoveLeft() => Move(Direction.Left);

    public void MoveRight() => Move(Direction.Right);

    public void MoveBack() => Move(Direction.Down);

    public void MoveForward() => Move(Direction.Up);

    /// <summary>
    /// Replaces the whole board with <paramref name="state"/>: the blocks of its cells at their cells, with
    /// their levels, and the score, generator and move count. A state that is no board changes nothing.
    /// </summary>
    public void Restore(BoardState state)
    {
        var problem = BoardState.Validate(state);
        if (problem is not null)
        {
            throw new ArgumentException("Not a board state: " + problem, nameof(state));
        }

        DestroyBlocks();
        _model.Restore(state);
        AddModelBlocks();
    }

    /// <summary>
    /// Animates every block to its cell over 0.2 s of game time; ends when the board is destroyed. One
    /// tween serves every move (a second call while it runs gets one of its own), and the wait is pooled:
    /// await the task once.
    /// </summary>
    public ValueTask UpdateBlockPositionAsync()
    {
        Tween tween;
        if (_moveTween is null || _moveTween.IsActive)
        {
            tween = TweenRunner.Value(0f, 1f, MoveDuration, _moveBlocksTowardsCells);
            _moveTween ??= tween;
        }
        else
        {
            tween = _moveTween.Restart();
        }

        return tween.AwaitCompletion(_cancellationToken);
    }

    /// <summary>True while some sequence of moves can still merge two blocks: the solver on the model's levels.</summary>
    public bool CanMerge() => MergeSolver.Evaluate(_model.Levels, GridWidth, GridDepth);

    /// <summary>True when a single move would merge something now.</summary>
    public bool ExistAdjacent() => _model.ExistAdjacent();

    public bool HasEmpty() => _model.HasEmpty();

    /// <summary>Mean of (x, level + 0.5, z) over the blocks, in cell coordinates; NaN on an empty board.</summary>
    public Vector3 GetCenter()
    {
        float sumX = 0f, sumY = 0f, sumZ = 0f;
        var count = 0;
        var levels = _model.Levels;
        for (var x = 0; x < GridWidth; x++)
        {
            for (var z = 0; z < GridDepth; z++)
            {
                var level = levels[(x * GridDepth) + z];
                if (level != BoardModel.Empty)
                {
                    sumX += x;
                    sumY += level + 0.5f;
                    sumZ += z;
                    count++;
                }
            }
        }

        return new Vector3(sumX / count, sumY / count, sumZ / count);
    }

    /// <summary>Puts a new block of <paramref name="level"/> into a cell: created, placed, wired and named as a fill does.</summary>
    internal Block PlaceBlock(int x, int z, int level)
    {
        EnsureConfigured();
        _model.Place(x, z, level);
        return AddBlock(x, z);
    }

    /// <summary>Forward at the top, left on the left; a level and "," per cell, "," alone for an empty one.</summary>
    internal void LogTable()
    {
        var text = new StringBuilder();
        for (var z = GridDepth - 1; z >= 0; z--)
        {
            for (var x = 0; x < GridWidth; x++)
            {
                var level = _model.LevelAt(x, z);
                if (level != BoardModel.Empty)
                {
                    text.Append(level);
                }

                text.Append(',');
            }

            text.Append('\n');
        }

        Log.Info(text.ToString());
    }

    protected override void Start() => _cancellationToken = DestroyCancellationToken;

    private void EnsureConfigured()
    {
        if (_blockTemplate is null || _transform is null)
        {
            throw new InvalidOperationException("The board has no block template yet: call Configure first.");
        }
    }

    /// <summary>The block of the model's cell [x, z]: created, placed, wired and named as a fill does.</summary>
    private Block AddBlock(int x, int z)
    {
        EnsureConfigured();
        var block = _blockTemplate!.Instantiate(_transform!);
        _blockTable[x, z] = block;

        // The start level is set before the subscription, so it scores nothing and plays nothing.
        block.ShowLevel(_model.LevelAt(x, z));
        block.JoinBoard();
        block.LocalPosition = new Vector3(x, 0f, z);
        // For the block's life: the handler does nothing once the block is destroyed.
        block.LevelUpdate += block.StartsLevelUpAnimation;
        block.SceneObject.Name = BlockName(_model.IdAt(x, z));
        return block;
    }

    // Every fill names its blocks Block 0 to Block 59 again, so those names are made once.
    private static string BlockName(int id)
    {
        if ((uint)id >= (uint)BlockNames.Length)
        {
            return FormatBlockName(id);
        }

        return BlockNames[id] ??= FormatBlockName(id);
    }

    private static string FormatBlockName(int id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Block {0}", id);

    /// <summary>
    /// The model moves; the blocks follow its facts: survivors take their new level (their events fire
    /// in the order the merges happened), the merged-away blocks are destroyed, the rest change cells.
    /// </summary>
    public void Move(Direction direction)
    {
        Apply(_model.Move(direction));
        Moved?.Invoke(direction);
    }

    /// <summary>
    /// Shows a move the model has made (its <see cref="BoardModel.Move"/> facts): survivors take their new
    /// level, the merged-away blocks are destroyed, the rest change cells. Positions follow in
    /// <see cref="UpdateBlockPositionAsync"/>.
    /// </summary>
    public void Apply(ReadOnlySpan<BlockFact> facts)
    {
        for (var i = 0; i < facts.Length; i++)
        {
            ref readonly var fact = ref facts[i];
            _moving[i] = _blockTable[fact.FromX, fact.FromZ];
            _blockTable[fact.FromX, fact.FromZ] = null;
        }

        for (var i = 0; i < facts.Length; i++)
        {
            var block = _moving[i];
            if (block is null)
            {
                continue;
            }

            switch (facts[i].Kind)
            {
                case BlockFactKind.LevelledUp:
                    block.ShowLevel(facts[i].Level);
                    break;
                case BlockFactKind.MergedAway:
                    block.Destroy();
                    break;
            }
        }

        for (var i = 0; i < facts.Length; i++)
        {
            ref readonly var fact = ref facts[i];
            if (fact.Kind != BlockFactKind.MergedAway)
            {
                _blockTable[fact.ToX, fact.ToZ] = _moving[i];
            }

            _moving[i] = null;
        }
    }

    /// <summary>
    /// Shows an undo the model has made (<see cref="Playthrough.Undo"/>'s facts): blocks go back to their
    /// cells, a merge's survivor one level down, and each block it had swallowed is made again where it
    /// stands, to slide out to its old cell in <see cref="UpdateBlockPositionAsync"/>. Nothing else is rebuilt.
    /// </summary>
    public void ApplyUndo(ReadOnlySpan<BlockFact> facts)
    {
        for (var i = 0; i < facts.Length; i++)
        {
            ref readonly var fact = ref facts[i];
            if (fact.Kind != BlockFactKind.Unmerged)
            {
                _moving[i] = _blockTable[fact.FromX, fact.FromZ];
                _blockTable[fact.FromX, fact.FromZ] = null;
            }
        }

        for (var i = 0; i < facts.Length; i++)
        {
            ref readonly var fact = ref facts[i];
            if (_moving[i] is { } block)
            {
                if (fact.Kind == BlockFactKind.LevelledDown)
                {
                    block.ShowLevelBack(fact.Level);
                }

                _blockTable[fact.ToX, fact.ToZ] = block;
                _moving[i] = null;
            }
        }

        for (var i = 0; i < facts.Length; i++)
        {
            ref readonly var fact = ref facts[i];
            if (fact.Kind == BlockFactKind.Unmerged)
            {
                AddBlock(fact.ToX, fact.ToZ).LocalPosition = new Vector3(fact.FromX, 0f, fact.FromZ);
            }
        }
    }

    private void MoveBlocksTowardsCells(float value)
    {
        var v = Math.Clamp(value, 0f, 1f);
        var width = _blockTable.GetLength(0);
        var depth = _blockTable.GetLength(1);
        for (var x = 0; x < width; x++)
        {
            for (var z = 0; z < depth; z++)
            {
                if (_blockTable[x, z] is { } block)
                {
                    var p = block.LocalPosition;
                    block.LocalPosition = p + (v * (new Vector3(x, 0f, z) - p));
                }
            }
        }
    }
}
