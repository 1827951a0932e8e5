/*
 * Checks that the world camera keeps the board within the window as the window changes shape, and
 * that a zero-sized window leaves its field of view untouched. Each test resizes the screen, steps
 * three frames so the framing can react, and then inspects the camera.
 */
using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.UI;
using Ostrel.Game.Tests.Game.Flow;

namespace Ostrel.Game.Tests.Game.View;

public sealed class BoardFramerTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(400, 1200)]
    public void The_whole_board_stays_in_view_after_the_window_changes_shape(int width, int height)
    {
        // Confirms the starting framing, so a failure after the resize belongs to the resize.
        AssertBoardInView();

        Screen.SetSize(width, height);
        _game.Host.Step(3);

        AssertBoardInView();
    }

    [Fact]
    public void A_minimised_window_leaves_the_framing_alone()
    {
        var camera = _game.Cameras.WorldCamera;
        var fieldOfView = camera.FieldOfView;

        Screen.SetSize(0, 0);
        _game.Host.Step(3);

        Assert.Equal(fieldOfView, camera.FieldOfView);
        // Equality alone would pass if both values were NaN, since xUnit treats NaN as equal to
        // itself.
        Assert.False(float.IsNaN(camera.FieldOfView));
    }

    private void AssertBoardInView()
    {
        var camera = _game.Cameras.WorldCamera;
        Vector3[] corners = [new(-0.75f, 0f, -0.75f), new(5.75f, 0f, -0.75f), new(-0.75f, 0f, 9.75f), new(5.75f, 0f, 9.75f)];
        foreach (var corner in corners)
        {
            var screen = camera.WorldToScreenPoint(corner);
            // A point behind the camera can still project to coordinates inside the window, so
            // depth is checked first.
            Assert.True(screen.Z > 0f, $"{corner} is behind the camera");
            Assert.InRange(screen.X, 0f, Screen.Width);
            Assert.InRange(screen.Y, 0f, Screen.Height);
        }
    }
}
