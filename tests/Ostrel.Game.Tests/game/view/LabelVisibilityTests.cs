/*
 * Plays seeded games to their end and, on each settled board, looks for number labels hidden
 * behind another block. CoveredLabels estimates each label's ink on screen, turns its corners and
 * centre back into world points, and casts rays to them from the camera. Shown picks the model a
 * block displays, WorldBounds boxes it, and Hit intersects the ray with that box. Findings gather
 * in one list, so a failure reports the total and the first five.
 */
using System.Numerics;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;
using Ostrel.Game.Tests.Game.Flow;

namespace Ostrel.Game.Tests.Game.View;

/// <summary>
/// Boards of real play seen through the play camera: a ray from the camera to each corner of a label's
/// ink finds no other block before it.
/// </summary>
public sealed class LabelVisibilityTests
{
    // The ink of a bold digit, in shares of the label's size (its world height at its depth).
    private const float InkHalfHeight = 0.3f;
    /// <summary>
    /// For example, three digits at a size of 50 pixels reach 48 pixels either side of the centre
    /// and 15 above and below it.
    /// </summary>
    private const float InkHalfWidthPerDigit = 0.32f;

    [Theory]
    [InlineData(540, 960, 11)]
    [InlineData(400, 900, 12)]
    [InlineData(1080, 1080, 13)]
    [InlineData(1280, 720, 14)]
    [InlineData(1920, 1080, 15)]
    public void No_label_is_covered_by_a_block_in_front_on_boards_of_a_played_game(int width, int height, int seed)
    {
        using var game = new GameSceneFixture(seed);
        Screen.SetSize(width, height);
        game.Host.Step(2);
        game.Click("Start");
        var covered = new List<string>();
        var labels = 0;
        // The cap of 5000 moves ends the loop even if the game does not.
        for (var move = 0; move < 5000 && game.State == "_gameState"; move++)
        {
            game.SwipeAndSettle();
            // The state is checked again because the swipe just made may have ended the game.
            if (game.State == "_gameState" && game.Puzzle.IsWaitingForInput)
            {
                labels += CoveredLabels(game, width, height, covered);
            }
        }

        Assert.True(covered.Count == 0, $"{covered.Count} of {labels} labels covered, first: {string.Join("; ", covered.Take(5))}");
    }

    private static int CoveredLabels(GameSceneFixture game, int width, int height, List<string> covered)
    {
        var camera = game.Cameras.WorldCamera;
        var eye = camera.Transform.Position;
        var blocks = game.Host.World.FindAll<Block>();
        var count = 0;
        foreach (var block in blocks)
        {
            if (block.IsDestroyed || Shown(block) is not { } model || model.Transform.Find("Label")?.SceneObject.GetComponent<Label>() is not { } label)
            {
                continue;
            }

            count++;
            var at = camera.WorldToScreenPoint(label.Transform.Position);
            // Converts the label's world size to pixels at its own depth, so labels further away
            // get smaller ink boxes.
            var size = label.FontSize * camera.PixelsPerUnitAt(at.Z);
            var halfWidth = InkHalfWidthPerDigit * size * label.Text.Length;
            var halfHeight = InkHalfHeight * size;
            foreach (var (dx, dy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f), (0f, 0f) })
            {
                // Reusing the label's depth puts the ink points on a plane facing the camera.
                var target = camera.ScreenToWorldPoint(new Vector3(at.X + (dx * halfWidth), at.Y + (dy * halfHeight), at.Z));
                var toTarget = target - eye;
                var distance = toTarget.Length();
                var direction = toTarget / distance;
                foreach (var other in blocks)
                {
                    if (ReferenceEquals(other, block) || other.IsDestroyed || Shown(other) is not { } front)
                    {
                        continue;
                    }

                    // The hit must be at least 0.01 nearer than the ink point, so a box that
                    // merely touches it is not counted.
                    if (Hit(eye, direction, WorldBounds(front)) is { } t && t < distance - 0.01f)
                    {
                        covered.Add($"{label.Text} at {block.LocalPosition} behind {other.Level} at {other.LocalPosition} ({width} x {height})");
                        // Leaves both inner loops, so a label is listed once however many rays or
                        // blocks cover it.
                        goto nextLabel;
                    }
                }
            }

        nextLabel:;
        }

        return count;
    }

    /// <summary>
    /// Returns the first active model of the block, or null when none is active; callers then skip
    /// the block.
    /// </summary>
    private static SceneObject? Shown(Block block)
    {
        foreach (var model in block.Models)
        {
            if (model.ActiveInHierarchy)
            {
                return model;
            }
        }

        return null;
    }

    /// <summary>
    /// Transforms the eight corners of the mesh bounds and takes their extremes, as rotation can
    /// change which corner is outermost. The three bits of the counter choose Min or Max per axis:
    /// corner 5 is Max.X, Min.Y, Max.Z. For a turned model the box is larger than the model itself.
    /// </summary>
    private static Bounds WorldBounds(SceneObject model)
    {
        var bounds = model.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        var toWorld = model.Transform.LocalToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var p = Vector3.Transform(
                new Vector3((corner & 1) == 0 ? bounds.Min.X : bounds.Max.X, (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z),
                toWorld);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new Bounds(min, max);
    }

    /// <summary>The distance along the ray to where it enters the box, if it does.</summary>
    private static float? Hit(Vector3 origin, Vector3 direction, Bounds box)
    {
        // Starting at zero rules out boxes behind the origin, and gives 0 for a ray that starts
        // inside the box.
        var near = 0f;
        var far = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var (lo, hi) = (box.Min[axis], box.Max[axis]);
            // The ray runs parallel to this pair of faces, so dividing is no use: it misses if it
            // starts outside them, and otherwise this axis sets no limit.
            if (MathF.Abs(d) < 1e-8f)
            {
                if (o < lo || o > hi)
                {
                    return null;
                }

                continue;
            }

            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            // Min and Max sort the two crossings, since a negative direction meets the high face
            // first. From 6 with direction -1, a box from 2 to 4 gives t1 = 4 and t2 = 2, so the
            // ray enters at 2.
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
            {
                return null;
            }
        }

        return near;
    }
}
