/*
 * Drives the sandbox presenter with simulated keys on a headless host and compares its board with
 * a reference board moved by direct calls. Boards made by NewBoard draw from a Random with the
 * same seed, so the same moves must give the same blocks. Layout turns the block levels into text
 * for that comparison, and AssertOnCells checks where the blocks stand once the animation is over.
 * Log lines are collected by a sink that the constructor adds and Dispose removes.
 */
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Scene;
using Ostrel.Game.Presentation;
using Ostrel.Game.Tests.Game.Board;
using Ostrel.Sandbox;
using PuzzleViewPresenter = Ostrel.Sandbox.PuzzleViewPresenter;

namespace Ostrel.Game.Tests.Sandbox;

public sealed class PuzzleViewPresenterTests : IDisposable
{
    /// <summary>
    /// Another seed may break the tests: each single move must score with this fill, and a second
    /// move to the right must still change the board.
    /// </summary>
    private const int Seed = 7;

    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly PuzzleView _board;

    /// <summary>
    /// The sink is added before the presenter's first frame so that the score line of the start is
    /// caught.
    /// </summary>
    public PuzzleViewPresenterTests()
    {
        Log.AddSink(_log);
        _board = NewBoard("Board");
        var driver = new SceneObject("Sandbox").AddComponent<PuzzleViewPresenter>();
        driver.Configure(_board);
        _host.Step();
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _host.Dispose();
    }

    /// <summary>
    /// Looked up on each use and not kept in a field, so a test that starts another host presses
    /// keys on the devices current at that time.
    /// </summary>
    private static InputDevices Keys => InputDevices.Current;

    [Fact]
    public void StartFillsTheBoardAndLogsTheScoreOnce()
    {
        // The extra frames would show a score line that is logged every frame instead of once.
        _host.Step(5);

        Assert.False(_board.HasEmpty());
        Assert.Equal(["score = 0"], _log.Messages);
    }

    [Fact]
    public void AGivenBoardStartsWithItsBlocksAloneAndMovesAsAnyBoard()
    {
        using var host = new HeadlessHost();
        var board = NewBoard("Given");
        // Each group is x, z and block value. A value of 2 is level 0, and 2048, which is 2
        // doubled ten times, is level 10.
        new SceneObject("Sandbox").AddComponent<PuzzleViewPresenter>().Configure(board, SandboxBoard.Parse("0,0,2;2,0,2;5,9,2048", out _));
        host.Step(2);

        Assert.Equal(3, board.BlockTable.Cast<Block?>().Count(static b => b is not null));
        Assert.Equal((0, 0, 10), (board.BlockTable[0, 0]!.Level, board.BlockTable[2, 0]!.Level, board.BlockTable[5, 9]!.Level));

        // The two 2s in the front row meet on the left.
        Keys.KeyDown(Key.A);
        host.Step();
        Keys.KeyUp(Key.A);
        host.RunSeconds(0.5f);
        // Two blocks of level 0 become one of level 1, worth 4, and that 4 is the whole score.
        Assert.Equal(1, board.BlockTable[0, 0]!.Level);
        Assert.Null(board.BlockTable[2, 0]);
        Assert.Equal(4, board.Score);
    }

    [Fact]
    public void KeyOneLogsNeighbourThenSolverVerdict()
    {
        _log.Clear();
        Press(Key.Digit1);

        Assert.Equal(["existNeighbor = " + _board.ExistAdjacent(), "canMerge = " + _board.CanMerge()], _log.Messages);
        Assert.Matches("^existNeighbor = (True|False)$", _log.Messages.First());
    }

    [Theory]
    [InlineData(Key.A)]
    [InlineData(Key.S)]
    [InlineData(Key.W)]
    [InlineData(Key.D)]
    public void EachMoveKeyMovesTheBoardAndLogsTheNewScoreOnce(Key key)
    {
        // The reference is moved before the log is cleared, so nothing logged on its account can
        // count among the presenter's lines.
        var expected = Reference(key);
        _log.Clear();

        Press(key);
        // Half a second outlasts the 0.2 s animation, so the blocks are at rest when their
        // positions are checked.
        _host.RunSeconds(0.5f);

        Assert.Equal(Layout(expected), Layout(_board));
        Assert.Equal(expected.Score, _board.Score);
        // Guards the test itself: with a score of 0 the line logged here would look just like the
        // one at the start.
        Assert.True(expected.Score > 0);
        Assert.Equal(["score = " + expected.Score], _log.Messages);
        AssertOnCells(_board);
    }

    [Fact]
    public void SecondKeyOfTheSameFrameWaitsForTheAnimationAndIsThenNoLongerDown()
    {
        var expected = Reference(Key.A);

        Keys.KeyDown(Key.A);
        Keys.KeyDown(Key.D);
        _host.Step();
        // Only A is released. D is still held when the animation ends and must not move the board,
        // because a key counts only in the frame in which it goes down.
        Keys.KeyUp(Key.A);
        _host.Step();
        _host.RunSeconds(0.5f);

        Assert.Equal(Layout(expected), Layout(_board));
    }

    [Fact]
    public void WaitingStepTestsTheKeysOfTheFrameItResumesIn()
    {
        var once = Layout(Reference(Key.A, Key.D));
        var twice = Layout(Reference(Key.A, Key.D, Key.D));
        // If the second D changed nothing, the loop below could not tell one move from two.
        Assert.NotEqual(once, twice);

        // A and D together, then D once more some frames later: only in the frame in which the left
        // move's animation has ended does that one D reach both the waiting step and the frame's own.
        var doubled = new List<int>();
        for (var later = 1; later <= 20; later++)
        {
            using var host = new HeadlessHost();
            var board = NewBoard("Board");
            new SceneObject("Sandbox").AddComponent<PuzzleViewPresenter>().Configure(board);
            host.Step();
            Keys.KeyDown(Key.A);
            Keys.KeyDown(Key.D);
            host.Step();
            Keys.KeyUp(Key.A);
            Keys.KeyUp(Key.D);
            // With later = 1 this steps no frame and D goes down in the very next one; with 12,
            // eleven frames pass first.
            host.Step(later - 1);
            Keys.KeyDown(Key.D);
            host.Step();
            host.RunSeconds(0.5f);

            var layout = Layout(board);
            // The D pressed together with A is lost in every round, so the later D alone normally
            // gives the layout of A, D.
            Assert.True(layout == once || layout == twice, $"D {later} frames later");
            if (layout == twice)
            {
                doubled.Add(later);
            }
        }

        // 0.2 s of animation at 60 frames a second.
        Assert.Equal([12], doubled);
    }

    [Fact]
    public void KeyPressedDuringAnAnimationMovesAtOnce()
    {
        var expected = Reference(Key.A, Key.D);

        Press(Key.A);
        _host.Step(2);
        Press(Key.D);

        // The table is compared while the blocks are still moving: it changes with the key press,
        // and only the positions have to wait for the animation.
        Assert.Equal(Layout(expected), Layout(_board));
        _host.RunSeconds(0.5f);
        AssertOnCells(_board);
    }

    /// <summary>
    /// The key is released after the frame, so the presenter sees it go down in exactly one step
    /// and a later Press counts as new.
    /// </summary>
    private void Press(Key key)
    {
        Keys.KeyDown(key);
        _host.Step();
        Keys.KeyUp(key);
    }

    /// <summary>A board with the same seed, filled and moved directly.</summary>
    private PuzzleView Reference(params Key[] keys)
    {
        // The board is filled first, as the presenter does at its start, so that both use up the
        // random numbers in the same order.
        var board = NewBoard("Reference");
        board.CreateBlocks();
        foreach (var key in keys)
        {
            Action move = key switch
            {
                Key.A => board.MoveLeft,
                Key.S => board.MoveBack,
                Key.W => board.MoveForward,
                _ => board.MoveRight,
            };
            move();
        }

        return board;
    }

    private static PuzzleView NewBoard(string name)
    {
        var root = new SceneObject(name);
        var board = root.AddComponent<PuzzleView>();
        // Each board gets its own Random; a shared one would hand the second board different
        // numbers.
        board.Configure(root.Transform, TestBlockTemplate.Create(), new Random(Seed));
        return board;
    }

    /// <summary>
    /// Writes the levels in table order with a dash for an empty cell, such as "0 - 1 ". Score and
    /// positions are not part of it.
    /// </summary>
    private static string Layout(PuzzleView board)
    {
        var text = new System.Text.StringBuilder();
        foreach (var block in board.BlockTable)
        {
            text.Append(block is null ? "-" : block.Level.ToString()).Append(' ');
        }

        return text.ToString();
    }

    private static void AssertOnCells(PuzzleView board)
    {
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                if (board.BlockTable[x, z] is { } block)
                {
                    // There is no tolerance: a finished move has to leave the block exactly on its
                    // whole-numbered cell.
                    Assert.Equal(new System.Numerics.Vector3(x, 0, z), block.LocalPosition);
                }
            }
        }
    }
}
