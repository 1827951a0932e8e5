using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Reactive;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Tasks;
using Ostrel.Game.Presentation;
using R3;

namespace Ostrel.Sandbox;

/// <summary>
/// Development driver: fills the board, then moves it from the keyboard (A left, S back, W forward,
/// D right) and logs the score, and on key 1 whether a merge is possible. Given a board of its own, it
/// starts on that instead of filling every cell.
/// </summary>
public sealed class PuzzleViewPresenter : Component
{
    private PuzzleView? _puzzleView;
    private SandboxBoard? _start;

    private PuzzleView Board => _puzzleView ?? throw new InvalidOperationException("The sandbox has no board: call Configure first.");

    /// <summary>Scene wiring: the board to drive, and the blocks it starts with (null fills it at random).</summary>
    public void Configure(PuzzleView puzzleView, SandboxBoard? start = null)
    {
        ArgumentNullException.ThrowIfNull(puzzleView);
        _puzzleView = puzzleView;
        _start = start;
    }

    protected override void Start()
    {
        var puzzleView = Board;
        if (_start is null)
        {
            puzzleView.CreateBlocks();
        }
        else
        {
            PlaceStart(puzzleView, _start);
        }

        puzzleView.ObserveEveryValueChanged(static view => view.Score)
            .Subscribe(static score => Log.Info("score = " + score))
            .AddTo(this);
    }

    private static void PlaceStart(PuzzleView puzzleView, SandboxBoard start)
    {
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                if (start.LevelAt(x, z) is var level and not Ostrel.Game.Infrastructure.BoardModel.Empty)
                {
                    puzzleView.PlaceBlock(x, z, level);
                }
            }
        }
    }

    // A fresh step every frame, even while an earlier one waits for its animation: input is never held back.
    protected override void Update() => StepAsync().Forget();

    private async Task StepAsync()
    {
        var input = Context.GetSystem<InputDevices>();
        var puzzleView = Board;
        if (input.WasPressedThisFrame(Key.Digit1))
        {
            Log.Info("existNeighbor = " + puzzleView.ExistAdjacent());
            Log.Info("canMerge = " + puzzleView.CanMerge());
        }

        if (input.WasPressedThisFrame(Key.A))
        {
            puzzleView.MoveLeft();
            await puzzleView.UpdateBlockPositionAsync();
        }

        if (input.WasPressedThisFrame(Key.S))
        {
            puzzleView.MoveBack();
            await puzzleView.UpdateBlockPositionAsync();
        }

        if (input.WasPressedThisFrame(Key.W))
        {
            puzzleView.MoveForward();
            await puzzleView.UpdateBlockPositionAsync();
        }

        if (input.WasPressedThisFrame(Key.D))
        {
            puzzleView.MoveRight();
            await puzzleView.UpdateBlockPositionAsync();
        }
    }
}
