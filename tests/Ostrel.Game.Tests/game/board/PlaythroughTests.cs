/*
 * Plays moves and undos through a Playthrough and a board view that share one BoardModel, and
 * checks that the recorded events, the model and the scene objects tell the same story. Each step
 * goes the same way: the Playthrough changes the model and returns a result, the test hands that
 * result to Apply or ApplyUndo on the board, and Disagreement compares the two sides. In the
 * random games Settle runs the slide to its end before each comparison. The remaining tests pin
 * down single rules of the record, such as refused input, time stamps and the end of a game.
 */
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Ostrel.Engine.Reactive;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;
using R3;

namespace Ostrel.Game.Tests.Game.Board;

/// <summary>A playthrough shown on a board: the values, the model and the scene never part ways, undos included.</summary>
public class PlaythroughTests
{
    /// <summary>
    /// Steps below this value are cast straight to Direction, so both undo steps must stay above 3,
    /// and a test for step &gt;= Undo catches the two of them.
    /// </summary>
    private const int Undo = 4;
    private const int UndoAndRedo = 5;

    /// <summary>A seed and up to 60 steps: a move (0 to 3), an undo, or an undo followed by the same move again.</summary>
    private static Arbitrary<(int Seed, int[] Steps)> AnyGame { get; } =
        (from seed in Gen.Choose(0, 10_000)
         from count in Gen.Choose(1, 60)
         from steps in Gen.ArrayOf(Gen.Frequency((8, Gen.Choose(0, 3)), (3, Gen.Constant(Undo)), (1, Gen.Constant(UndoAndRedo))), count)
         select (seed, steps)).ToArbitrary();

    [Property(MaxTest = 60)]
    public Property Playthrough_model_and_view_agree_after_every_step_and_undoing_everything_gives_the_start() => Prop.ForAll(AnyGame, game =>
    {
        using var fixture = new BoardFixture(game.Seed, models: 16);
        var play = new Playthrough(fixture.Board.Model);
        play.Begin(PlayMode.Free, tutorial: false);
        fixture.Board.ShowModel();
        // Holds one board for each move that still stands, the newest on top: a move pushes the
        // board it starts from, and an undo pops the board it has to give back.
        var before = new Stack<BoardState>();
        var time = 0;
        foreach (var step in game.Steps)
        {
            time += 100;
            // An undo step with nothing to undo matches neither branch, so the board is only
            // settled and compared again.
            if (step >= Undo && play.CanUndo)
            {
                // Both values are read before the undo: it takes this move off the standing ones,
                // and the snapshot is the board that the repeated move has to reach again.
                var undone = play.StandingMoves[^1];
                var snapshot = play.Model.Snapshot();
                fixture.Board.ApplyUndo(play.Undo(time));
                var expected = before.Pop();
                if (!play.Model.Snapshot().SameAs(expected))
                {
                    return false.Label("an undo did not give back the board before the move");
                }

                if (step == UndoAndRedo)
                {
                    Settle(fixture);
                    // The pop above removed this board, but the repeated move stands again and
                    // needs its entry back. Without the push, the next undo would be compared with
                    // a board one move too old.
                    before.Push(play.Model.Snapshot());
                    fixture.Board.Apply(play.Move(SavedGame.DirectionOf(undone), time));
                    if (!play.Model.Snapshot().SameAs(snapshot))
                    {
                        return false.Label("the same move after an undo made another board");
                    }
                }
            }
            else if (step < Undo)
            {
                // The push does not ask whether the move shifts anything, so a move without effect
                // must be undoable as well, or the stack and the record fall out of step.
                before.Push(play.Model.Snapshot());
                fixture.Board.Apply(play.Move((Direction)step, time));
            }

            Settle(fixture);
            if (Disagreement(fixture, play) is { } problem)
            {
                return false.Label($"after {play.Events.Length} events: {problem}");
            }
        }

        // These undos follow each other with no frames between them, so the view must take an undo
        // while the slide of the one before has not run; only the last is settled.
        while (play.CanUndo)
        {
            fixture.Board.ApplyUndo(play.Undo(time));
        }

        Settle(fixture);
        // The last check replays the whole record, undone moves and undo marks included, from the
        // start board by values alone, and must end at the start too.
        return (play.Model.Snapshot().SameAs(play.Start) && Disagreement(fixture, play) is null
                && Playthrough.Play(play.Start, play.Events).SameAs(play.Start))
            .Label("undoing every move did not give the start board");
    });

    [Fact]
    public void One_frame_after_a_merging_move_or_its_undo_the_scene_holds_exactly_the_blocks_of_the_model()
    {
        using var fixture = new BoardFixture();
        fixture.Fill("1 1 2 2 3 -", "0 - 0 - - 0");
        var play = new Playthrough(fixture.Board.Model);

        // As in the game, the move comes in a frame's updates; that frame's end is the one that counts.
        using (ReactiveStreams.NextFrame().Subscribe(_ => fixture.Board.Apply(play.Move(Direction.Left, 0))))
        {
            fixture.Host.Step();
        }

        // Left merges the 1s, the 2s and two of the 0s. That is three merges, so 8 blocks become
        // 5; the new 2 and 3 do not merge again in the same move.
        Assert.Equal(5, fixture.Board.Model.BlockCount);
        Assert.Null(Disagreement(fixture, play));

        using (ReactiveStreams.NextFrame().Subscribe(_ => fixture.Board.ApplyUndo(play.Undo(10))))
        {
            fixture.Host.Step();
        }

        Assert.Equal(8, fixture.Board.Model.BlockCount);
        Assert.Null(Disagreement(fixture, play));
    }

    [Fact]
    public void An_undo_slides_each_block_back_over_the_moves_own_fifth_of_a_second_and_the_swallowed_one_comes_out_of_its_survivor()
    {
        using var fixture = new BoardFixture();
        // Left takes the 2s from x = 1 and x = 3 to a 3 at x = 0, and the 1 from x = 5 to x = 1.
        // The undo must send all three back.
        fixture.FillLine(row: true, 0, "- 2 - 2 - 1");
        var play = new Playthrough(fixture.Board.Model);
        fixture.Board.Apply(play.Move(Direction.Left, 0));
        Settle(fixture);
        var survivor = fixture[0, 0]!;
        Assert.Equal(3, survivor.Level);

        fixture.Board.ApplyUndo(play.Undo(10));
        var back = fixture[3, 0]!;
        Assert.Same(survivor, fixture[1, 0]);
        Assert.Equal(2, survivor.Level);
        // The swallowed block already belongs to cell (3, 0) but starts at x = 0, where its
        // survivor stands, so the slide shows it coming out.
        Assert.Equal(System.Numerics.Vector3.Zero, back.LocalPosition);
        var task = fixture.Board.UpdateBlockPositionAsync().AsTask();
        // The slide lasts 12 frames at 60 a second: unfinished after 11, done after one more.
        fixture.Host.Step(11);
        Assert.False(task.IsCompleted);
        fixture.Host.Step();

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 0), back.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), survivor.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(5, 0, 0), fixture[5, 0]!.LocalPosition);
        Assert.Equal(0, fixture.Board.Score);
        // An undo is added to the record as Z; the L it takes back stays.
        Assert.Equal("LZ", new string(play.Events));
    }

    [Fact]
    public void A_level_written_on_a_board_block_is_refused_and_changes_nothing()
    {
        using var fixture = new BoardFixture();
        fixture.Fill("1 2 1 2 1 2");
        // Fill starts at the far row, z = 9, so this is the third block, a 1 between two 2s. Had
        // the write reached the model, ExistAdjacent would find a pair.
        var block = fixture[2, 9]!;

        var error = Assert.Throws<InvalidOperationException>(() => block.Level = 2);

        Assert.Contains("on a board", error.Message, StringComparison.Ordinal);
        Assert.Equal(1, block.Level);
        Assert.Equal(1, fixture.Board.Model.LevelAt(2, 9));
        Assert.False(fixture.Board.ExistAdjacent());
    }

    [Fact]
    public void The_record_refuses_what_no_game_can_be_and_changes_nothing()
    {
        var play = new Playthrough(new BoardModel(7));
        Assert.Throws<InvalidOperationException>(() => play.Undo(0));
        play.Begin(PlayMode.Free, tutorial: false);
        var start = play.Model.Snapshot();

        // Each call breaks one rule: an undo with no move before it, a time that falls from 5 to
        // 4, and a letter that is no event. In LZZ the second Z finds nothing left, and the
        // message counts events from 1.
        Assert.Throws<ArgumentException>(() => play.Resume(start, "Z", [5], PlayMode.Free, 0, tutorial: false));
        Assert.Throws<ArgumentException>(() => play.Resume(start, "LR", [5, 4], PlayMode.Free, 0, tutorial: false));
        Assert.Throws<InvalidDataException>(() => play.Resume(start, "LQ", [5, 6], PlayMode.Free, 0, tutorial: false));
        var undoFirst = Assert.Throws<InvalidDataException>(() => Playthrough.Play(start, "LZZ"));

        Assert.Contains("event 3", undoFirst.Message, StringComparison.Ordinal);
        Assert.True(play.Model.Snapshot().SameAs(start));
        Assert.Equal(0, play.Events.Length);
    }

    [Fact]
    public void Stamps_never_go_back_and_a_finished_game_takes_no_more_moves()
    {
        var play = new Playthrough(new BoardModel(7));
        play.Begin(PlayMode.Free, tutorial: false);
        play.Move(Direction.Left, 500);
        play.Move(Direction.Up, 300);
        play.Undo(-4);
        play.Finish();

        // A stamp earlier than the last one is raised to it, so 300 and -4 both become 500.
        Assert.Equal([500, 500, 500], play.Times.ToArray());
        Assert.Equal(1, play.Undos);
        // The first move still stands here; it is Finish that ends undoing.
        Assert.False(play.CanUndo);
        Assert.Throws<InvalidOperationException>(() => play.Move(Direction.Down, 600));
    }

    private static void Settle(BoardFixture fixture)
    {
        // Starts the slide and runs 13 frames, one more than its 12, so that blocks stand on their
        // cells before the next step.
        var slide = fixture.Board.UpdateBlockPositionAsync().AsTask();
        fixture.Host.Step(13);
        Assert.True(slide.IsCompletedSuccessfully);
    }

    /// <summary>Where the scene and the values part: a cell's block, its level or name, a stray block, the score.</summary>
    private static string? Disagreement(BoardFixture fixture, Playthrough play)
    {
        var model = play.Model;
        if (fixture.Board.Score != model.Score || !ReferenceEquals(model, fixture.Board.Model))
        {
            return $"score {fixture.Board.Score} against {model.Score}";
        }

        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                var block = fixture[x, z];
                var level = model.LevelAt(x, z);
                if ((block is null) != (level == BoardModel.Empty))
                {
                    return $"cell ({x}, {z}): block {block} against level {level}";
                }

                // The name carries the model's id, so this also catches a block of the right level
                // that is not the one the model means, for example after an undo.
                if (block is not null && (block.Level != level || block.ToString() != $"Block {model.IdAt(x, z)}" || block.IsDestroyed))
                {
                    return $"cell ({x}, {z}): {block} of level {block.Level} against id {model.IdAt(x, z)} of level {level}";
                }
            }
        }

        // The cell loop cannot see a block that no cell refers to, such as a swallowed one left
        // behind. Counting the board's living Block children finds it; null then means full
        // agreement.
        var live = 0;
        for (var i = 0; i < fixture.Board.Transform.ChildCount; i++)
        {
            var child = fixture.Board.Transform.GetChild(i).SceneObject;
            if (!child.IsDestroyed && child.GetComponent<Block>() is not null)
            {
                live++;
            }
        }

        return live == model.BlockCount ? null : $"{live} blocks in the scene, {model.BlockCount} in the model";
    }
}
