/*
 * Runs the game scene headless at several window sizes and checks where the board and the cards
 * land on the screen. Board projects fixed world points through the live camera into a pixel
 * rectangle, and AssertBeside compares the rectangles of named cards with it. The window size is
 * held by the static Screen, so the tests step the host after changing it and measure only then.
 * Layout takes a snapshot that one test compares before and after a change of shape.
 */
using System.Numerics;
using Ostrel.Engine.Input;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.UI;
using Ostrel.Game.Tests.Game.Flow;

namespace Ostrel.Game.Tests.Game.View;

/// <summary>Wide windows (16:10 and wider): the board fills the height and the cards stand beside it, never over it.</summary>
public sealed class WideLayoutTests : IDisposable
{
    // The base's corners and a tall block's top over the back row.
    private static readonly Vector3[] BoardPoints =
    [
        new(-0.95f, 0f, -0.95f), new(5.95f, 0f, -0.95f), new(-0.95f, 0f, 9.95f), new(5.95f, 0f, 9.95f),
        new(-0.5f, 1.4f, 9.5f), new(5.5f, 1.4f, 9.5f),
    ];

    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The ratios run from 1.6 (1280 x 800) to 4 (2400 x 600). One scene is carried through the
    /// title, records, first game, choice card, pause and settings, so each check starts from the
    /// state the one before it left.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(2400, 600)]
    public void The_board_fills_the_height_and_the_cards_stand_beside_it(int width, int height)
    {
        Screen.SetSize(width, height);
        _game.Host.Step(3);
        var board = Board();
        Assert.True(board.X >= 0f && board.XMax <= width && board.Y >= 0f && board.YMax <= height, $"the board spans x {board.X:F0}..{board.XMax:F0}, y {board.Y:F0}..{board.YMax:F0} of {width} x {height}");
        // At 1280 x 720 the board has to be at least 504 pixels high, and at 2400 x 600 at least
        // 420.
        Assert.True(board.Height >= 0.7f * height, $"the board spans {board.Height / height:P0} of the height");

        AssertBeside(board, "TitleCard", "TitleMenu");
        _game.Click("Records");
        AssertBeside(board, "RecordsScreen");
        _game.Press(Key.Escape);

        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);
        // The first game's swipe lesson.
        AssertBeside(Board(), "HintCard");

        _game.SwipeAndSettle();
        AssertBeside(Board(), "CurrentScore", "Pause", "Undo", "Hint");

        // The score card grows into its band, its text with it: at a tall layout's size it would be small beside the board.
        var score = _game.Ui("CurrentScore").GetComponent<RectTransform>()!;
        // Dividing by ScaleFactor leaves the card's own enlargement: with a factor of 1.5,
        // PixelScale.Y has to reach 1.8.
        Assert.True(score.PixelScale.Y >= 1.2f * score.ScaleFactor, $"the score card is drawn {score.PixelScale.Y / score.ScaleFactor:F2} times its tall size");

        // C answers with a card at the foot of the screen.
        _game.Press(Key.C);
        AssertBeside(Board(), "ChoiceToast");
        _game.Press(Key.Escape);
        AssertBeside(Board(), "PauseMenu", "CurrentScore");
        _game.Click("PauseSettings");
        AssertBeside(Board(), "SettingsMenu");
    }

    [Fact]
    public void A_window_turned_wide_and_back_is_laid_out_as_it_was()
    {
        _game.Click("Start");
        _game.Host.RunUntil(() => _game.Puzzle.IsWaitingForInput, maxFrames: 60);
        string[] names = ["CurrentScore", "Pause", "Undo", "Hint"];
        // Taken at the fixture's starting size and later compared with 540 x 960, so the two have
        // to lay out alike.
        var tall = Layout(names);

        Screen.SetSize(1920, 1080);
        _game.Host.Step(3);
        var wide = Layout(names);
        Assert.True(wide.FieldOfView < tall.FieldOfView, $"the wide window's field of view {wide.FieldOfView:F1} is not narrower than the tall one's {tall.FieldOfView:F1}");
        AssertBeside(Board(), names);

        Screen.SetSize(540, 960);
        _game.Host.Step(3);
        // The field of view must match exactly and the rectangles as text, so any remainder of the
        // wide layout that shows in them fails here.
        Assert.Equal(tall, Layout(names));
    }

    [Fact]
    public void A_replay_watched_from_the_records_keeps_its_line_and_BACK_beside_the_board()
    {
        // The record is planted before the scene is loaded again, so that the records screen has a
        // RecordRow0 to click.
        Ostrel.Sessions.PlantedRecords.Plant(_game.Folder, 1);
        _game.LoadScene();
        Screen.SetSize(1920, 1080);
        _game.Host.Step(3);
        _game.Click("Records");
        _game.Click("RecordRow0");
        AssertBeside(Board(), "ReplayStatusPlate", "ReplayBack");
    }

    /// <summary>Each card lies whole in the window and clear of the board.</summary>
    private void AssertBeside(ScreenRect board, params string[] names)
    {
        // Gives cards opened by the last click two frames to be laid out. The caller measured the
        // board before these frames, so it has to be at rest already.
        _game.Host.Step(2);
        foreach (var name in names)
        {
            var ui = _game.Ui(name);
            // Undo may be hidden, yet its rectangle still has to pass the checks below.
            Assert.True(ui.ActiveInHierarchy || name == "Undo", $"{name} is not shown");
            var card = ui.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(card.X >= 0f && card.XMax <= Screen.Width && card.Y >= 0f && card.YMax <= Screen.Height, $"{name} spans x {card.X:F0}..{card.XMax:F0}, y {card.Y:F0}..{card.YMax:F0} of {Screen.Width} x {Screen.Height}");
            // The comparisons are strict, so touching edges are no overlap: a card starting at x
            // 900 beside a board ending at 900 passes.
            var overlaps = card.X < board.XMax && board.X < card.XMax && card.Y < board.YMax && board.Y < card.YMax;
            Assert.False(overlaps, $"{name} at x {card.X:F0}..{card.XMax:F0}, y {card.Y:F0}..{card.YMax:F0} covers the board at x {board.X:F0}..{board.XMax:F0}, y {board.Y:F0}..{board.YMax:F0}");
        }
    }

    /// <summary>The board's extent as the live camera draws it, in screen pixels.</summary>
    private ScreenRect Board()
    {
        var camera = _game.Cameras.WorldCamera;
        // The extremes start reversed so that the first point replaces all four.
        var (left, right, bottom, top) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
        foreach (var point in BoardPoints)
        {
            var p = camera.WorldToScreenPoint(point);
            // A point behind the camera would still project to some x and y and spoil the extent
            // without notice.
            Assert.True(p.Z > 0f, $"{point} is behind the camera");
            (left, right, bottom, top) = (MathF.Min(left, p.X), MathF.Max(right, p.X), MathF.Min(bottom, p.Y), MathF.Max(top, p.Y));
        }

        return new ScreenRect(left, bottom, right - left, top - bottom);
    }

    /// <summary>
    /// Joins the rectangles into one string so that the tuple compares by value and a failure shows
    /// each name with its place.
    /// </summary>
    private (float FieldOfView, string Rects) Layout(string[] names)
    {
        var rects = string.Join("; ", names.Select(n => $"{n} {_game.Ui(n).GetComponent<RectTransform>()!.ScreenRect}"));
        return (_game.Cameras.WorldCamera.FieldOfView, rects);
    }
}
