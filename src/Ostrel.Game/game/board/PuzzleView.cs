using System.Numerics;
using System.Text;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Randomness;
using Ostrel.Engine.Reactive;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using Ostrel.Engine.Tweening;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>
/// The board: a 6 x 10 table of blocks under the board's transform, cell [x, z] at local (x, 0, z).
/// Moves change the table, the levels and the score at once; positions follow only through
/// <see cref="UpdateBlockPositionAsync"/>.
/// </summary>
public sealed class PuzzleView : Component
{
    public const int GridWidth = 6;
    public const int GridDepth = 10;

    private const int StartLevelRatio = 30;
    private const float MoveDuration = 0.2f;

    private readonly Block?[,] _blockTable = new Block?[GridWidth, GridDepth];
    private Transform? _transform;
    private Template<Block>? _blockTemplate;
    private uint _random;
    private int _count;
    private CancellationToken _cancellationToken;

    // Kept so that a move and its animation allocate no delegate.
    private readonly Action<float> _moveBlocksTowardsCells;
    private readonly Block?[] _line = new Block?[Math.Max(GridWidth, GridDepth)];

    public PuzzleView()
    {
        Seed(SeedSource.Next());
        _moveBlocksTowardsCells = MoveBlocksTowardsCells;
    }

    public int Score { get; private set; }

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
        if (seedSource is not null)
        {
            Seed(seedSource.Next());
        }
    }

    /// <summary>Fills every cell with a new block of a random start level.</summary>
    public void CreateBlocks()
    {
        for (var x = 0; x < GridWidth; x++)
        {
            for (var z = 0; z < GridDepth; z++)
            {
                PlaceBlock(x, z, RandomLevel(StartLevelRatio));
            }
        }
    }

    /// <summary>Destroys every block and restarts the names; the score stays.</summary>
    public void ClearBlock()
    {
        for (var x = 0; x < GridWidth; x++)
        {
            for (var z = 0; z < GridDepth; z++)
            {
                _blockTable[x, z]?.Destroy();
                _blockTable[x, z] = null;
            }
        }

        _count = 0;
    }

    public void ResetScore() => Score = 0;

    public void MoveLeft() => Move(alongX: true, fromEnd: false);

    public void MoveRight() => Move(alongX: true, fromEnd: true);

    public void MoveBack() => Move(alongX: false, fromEnd: false);

    public void MoveForward() => Move(alongX: false, fromEnd: true);

    /// <summary>Animates every block to its cell over 0.2 s of game time; ends when the board is destroyed.</summary>
    public Task UpdateBlockPositionAsync()
    {
        var tween = Tweens.Value(0f, 1f, MoveDuration, _moveBlocksTowardsCells);
        return tween.ToTask(_cancellationToken);
    }

    /// <summary>True while some sequence of moves can still merge two blocks.</summary>
    public bool CanMerge() => MergeSolver.Evaluate(_blockTable);

    /// <summary>True when a single move would merge something now.</summary>
    public bool ExistAdjacent()
    {
        for (var x = 0; x < GridWidth; x++)
        {
            Block? waiting = null;
            for (var z = 0; z < GridDepth; z++)
            {
                if (MeetsWaiting(ref waiting, _blockTable[x, z]))
                {
                    return true;
                }
            }
        }

        for (var z = 0; z < GridDepth; z++)
        {
            Block? waiting = null;
            for (var x = 0; x < GridWidth; x++)
            {
                if (MeetsWaiting(ref waiting, _blockTable[x, z]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    public bool HasEmpty()
    {
        for (var x = 0; x < GridWidth; x++)
        {
            for (var z = 0; z < GridDepth; z++)
            {
                if (_blockTable[x, z] is null)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Mean of (x, level + 0.5, z) over the blocks, in cell coordinates; NaN on an empty board.</summary>
    public Vector3 GetCenter()
    {
        float sumX = 0f, sumY = 0f, sumZ = 0f;
        var count = 0;
        for (var x = 0; x < GridWidth; x++)
        {
            for (var z = 0; z < GridDepth; z++)
            {
                if (_blockTable[x, z] is { } block)
                {
                    sumX += x;
                    sumY += block.Level + 0.5f;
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
        if (_blockTemplate is null || _transform is null)
        {
            throw new InvalidOperationException("The board has no block template yet: call Configure first.");
        }

        var block = _blockTemplate.Instantiate(_transform);
        _blockTable[x, z] = block;

        // The start level is set before the subscription, so it scores nothing and plays nothing.
        block.Level = level;
        block.LocalPosition = new Vector3(x, 0f, z);
        Observable.FromEvent<int>(h => block.LevelUpdate += h, h => block.LevelUpdate -= h)
            .Subscribe(newLevel =>
            {
                AddScore(newLevel);
                block.PlayLevelUpAnimation().Forget();
            })
            .AddTo(block);
        block.SceneObject.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Block {0}", _count);
        _count++;
        return block;
    }

    /// <summary>Forward at the top, left on the left; a level and "," per cell, "," alone for an empty one.</summary>
    internal void LogTable()
    {
        var text = new StringBuilder();
        for (var z = GridDepth - 1; z >= 0; z--)
        {
            for (var x = 0; x < GridWidth; x++)
            {
                if (_blockTable[x, z] is { } block)
                {
                    text.Append(block.Level);
                }

                text.Append(',');
            }

            text.Append('\n');
        }

        Log.Info(text.ToString());
    }

    protected override void Start() => _cancellationToken = DestroyCancellationToken;

    private static uint Step(uint x)
    {
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return x;
    }

    private static bool MeetsWaiting(ref Block? waiting, Block? block)
    {
        if (waiting is null)
        {
            waiting = block;
            return false;
        }

        if (block is null)
        {
            return false;
        }

        if (block.Level == waiting.Level)
        {
            return true;
        }

        waiting = block;
        return false;
    }

    private void Seed(int seed)
    {
        // xorshift never leaves zero, which would make every start level 2 for good.
        var state = Step(unchecked((uint)seed));
        _random = state == 0 ? Step(0x2545F491u) : state;
    }

    private uint Draw()
    {
        var value = _random;
        _random = Step(_random);
        return value;
    }

    /// <summary>The top bit of the second draw picks one of two neighbouring levels; the first adds 2 in ratio cases of 100.</summary>
    private int RandomLevel(int ratio)
    {
        var a = Draw();
        var b = Draw();
        var percent = (int)(((ulong)a * 100UL) >> 32);
        var level = (int)(b >> 31);
        return percent < ratio ? level + 2 : level;
    }

    private void AddScore(int blockLevel) => Score += (int)Math.Pow(2, blockLevel + 1);

    private void Move(bool alongX, bool fromEnd)
    {
        var lines = alongX ? GridDepth : GridWidth;
        var length = alongX ? GridWidth : GridDepth;
        for (var line = 0; line < lines; line++)
        {
            MergeLine(line, length, alongX, fromEnd);
            CompactLine(line, length, alongX, fromEnd);
        }
    }

    /// <summary>The cell at <paramref name="step"/> of a line's walk, which starts at the destination side.</summary>
    private ref Block? Cell(int line, int step, int length, bool alongX, bool fromEnd)
    {
        var i = fromEnd ? length - 1 - step : step;
        return ref alongX ? ref _blockTable[i, line] : ref _blockTable[line, i];
    }

    private void MergeLine(int line, int length, bool alongX, bool fromEnd)
    {
        Block? waiting = null;
        for (var step = 0; step < length; step++)
        {
            ref var cell = ref Cell(line, step, length, alongX, fromEnd);
            var block = cell;
            if (waiting is null)
            {
                waiting = block;
            }
            else if (block is null)
            {
                // The waiting block carries over empty cells.
            }
            else if (block.Level != waiting.Level)
            {
                waiting = block;
            }
            else
            {
                // The block nearer the destination survives; a merged block waits for nothing more this move.
                waiting.Level = block.Level + 1;
                cell = null;
                block.Destroy();
                waiting = null;
            }
        }
    }

    private void CompactLine(int line, int length, bool alongX, bool fromEnd)
    {
        var count = 0;
        for (var step = 0; step < length; step++)
        {
            ref var cell = ref Cell(line, step, length, alongX, fromEnd);
            if (cell is not null)
            {
                _line[count++] = cell;
                cell = null;
            }
        }

        for (var step = 0; step < count; step++)
        {
            Cell(line, step, length, alongX, fromEnd) = _line[step];
            _line[step] = null;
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
