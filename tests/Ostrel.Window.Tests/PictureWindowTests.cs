using System.Globalization;
using System.Numerics;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;
using Ostrel.Sandbox;

namespace Ostrel.Window.Tests;

/// <summary>What the picture shows: labels hidden behind nearer blocks, the result framed between the dialog and RETRY, the UI whole in any window.</summary>
public sealed class PictureWindowTests
{
    private const int Seed = 11;

    // The layout as designed, in reference pixels of a 1080 x 1920 screen (from the top: window rows).
    private const float RetryCentreFromTop = 1f - 0.14f;
    private const float DialogCentreFromTop = 1f - 0.68f;
    private const float DialogHalfWidth = 410f;
    private const float DialogHalfHeight = 260f;
    private const float RetryHalfHeight = 85f;

    private static readonly (byte R, byte G, byte B) Background = (0xCF, 0xE3, 0xEC);
    private static readonly (byte R, byte G, byte B) Teal = (0x23, 0x85, 0x7C);
    private static readonly (byte R, byte G, byte B) Card = (0xFF, 0xFD, 0xF8);

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(1080, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_title_card_and_play_are_whole_inside_the_window(int width, int height)
    {
        using var folder = new TempFolder();
        var shot = folder["title.png"];
        var run = DesktopProgram.Run(
        [
            "game", "--no-msaa", "--width", $"{width}", "--height", $"{height}", "--data-dir", folder["data"],
            "--screenshot", $"30:{shot}", "--exit-after", "32",
        ]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        var image = PngImage.Load(shot);
        KeepForLooking(shot, $"title-{width}x{height}");

        // The card's own colour: present, and nowhere in the outermost columns.
        var (left, right, top, bottom) = Extent(image, p => Distance(p, Card) < 16);
        Assert.True(right > left, "no title card in the picture");
        Assert.True(left > 2 && right < width - 3, $"the title card runs from column {left} to {right} of {width}");
        Assert.True(top > 2, $"the title card reaches the top edge at row {top}");

        // Its title's dark letters sit inside the card.
        var ink = Extent(image, p => p.R < 90 && p.G < 90 && p.B < 100);
        Assert.True(ink.Left > left && ink.Right < right && ink.Top > top && ink.Bottom < bottom, "the title's letters stick out of the card");

        // PLAY is whole too: its coral spans less than the window and stops short of the sides.
        var play = Extent(image, p => Distance(p, (0xE4, 0x70, 0x5A)) < 30);
        Assert.True(play.Left > 2 && play.Right < width - 3 && play.Bottom < height - 3, "PLAY is cut by the window's edge");
    }

    [DisplayFact]
    public void The_result_frames_every_remaining_block_between_the_dialog_and_retry_through_the_orbit()
    {
        ParallelCases.Run<(int Width, int Height)>([(540, 960), (400, 900), (1080, 1080), (1280, 720), (1920, 1080)], size => ResultFramesEveryRemainingBlock(size.Width, size.Height));
    }

    private static void ResultFramesEveryRemainingBlock(int width, int height)
    {
        using var folder = new TempFolder();
        int[] after = [90, 400, 700];
        var expected = new Dictionary<int, ResultFrame>();
        var over = -1;
        var session = new GameSessionScript(width, height, Seed, folder["scratch"], games: 1, inspect: (world, frame) =>
        {
            if (over < 0 && world.Find("ResultDialog")!.ActiveInHierarchy)
            {
                over = frame;
            }

            if (over >= 0 && Array.IndexOf(after, frame - over) >= 0)
            {
                expected[frame] = ResultFrame.Of(world);
            }
        }, extraFrames: 710);
        Assert.Equal(after.Length, expected.Count);

        var args = new List<string>
        {
            "game", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--no-msaa", "--width", $"{width}", "--height", $"{height}",
            "--data-dir", folder["data"], "--input-script", folder.Write("session.txt", session.Text),
        };
        foreach (var frame in expected.Keys)
        {
            args.AddRange(["--screenshot", $"{frame}:{folder[$"result{frame}.png"]}"]);
        }

        args.AddRange(["--exit-after", (expected.Keys.Max() + 3).ToString(CultureInfo.InvariantCulture)]);
        var run = DesktopProgram.Run(args, timeout: TimeSpan.FromMinutes(6));
        Assert.True(run.ExitCode == 0, run.StandardError);

        var scale = MathF.Min(width / 1080f, height / 1920f);
        foreach (var (frame, result) in expected)
        {
            var shot = folder[$"result{frame}.png"];
            KeepForLooking(shot, $"result-{width}x{height}-{frame - over}");
            var image = PngImage.Load(shot);

            // The band between the dialog's lower edge and RETRY's upper edge, as designed.
            var bandTop = (DialogCentreFromTop * height) + (DialogHalfHeight * scale);
            var bandBottom = (RetryCentreFromTop * height) - (RetryHalfHeight * scale);
            Assert.True(result.Blocks.Count > 0);
            foreach (var block in result.Blocks)
            {
                Assert.True(
                    block.Left >= 0 && block.Right <= width && block.Top >= bandTop - 1 && block.Bottom <= bandBottom + 1,
                    $"{frame - over} frames into the result a block spans x {block.Left:F0}..{block.Right:F0}, rows {block.Top:F0}..{block.Bottom:F0}: outside x 0..{width}, rows {bandTop:F0}..{bandBottom:F0}");

                // The window shows a block there, not the sky behind the board.
                var (x, y) = ((int)block.Anchor.X, (int)block.Anchor.Y);
                Assert.True(Distance(image[x, y], Background) > 30, $"no block at ({x}, {y}) in the picture {frame - over} frames into the result");
            }

            // The dialog's card left of its score, centred at the top; once shown, RETRY's teal under its caption.
            var dialogX = (int)((width * 0.5f) - ((DialogHalfWidth - 40f) * scale));
            var dialogY = (int)(DialogCentreFromTop * height);
            Assert.True(Distance(image[dialogX, dialogY], Card) < 40, $"no dialog at ({dialogX}, {dialogY})");
            if (frame - over > 121)
            {
                var retryX = width / 2;
                var retryY = (int)((RetryCentreFromTop * height) + (60f * scale));
                Assert.True(Distance(image[retryX, retryY], Teal) < 40, $"RETRY is not at ({retryX}, {retryY}): {image[retryX, retryY]}");
                Assert.True(Distance(image[retryX, (int)(bandBottom - (8f * scale))], Teal) > 60, "RETRY reaches above its place");
            }
        }
    }

    // The play camera looks down too steeply for any block to hide a label (LabelVisibilityTests), so the
    // sandbox sets the scene: a 2 right behind a 2048 under a low camera, whose front face covers the 2's
    // label whole, and another 2 and a 4 (dark ink and white) in the open beside it.
    private const string CoveredBoard = "3,3,2048;3,4,2;1,4,2;5,4,4";
    private const string LowCamera = "3,4.5,-6;3,0.4,4";

    [DisplayFact]
    public void A_label_behind_a_nearer_block_is_hidden_and_one_in_the_open_is_drawn()
    {
        const int Width = 540;
        const int Height = 960;
        using var folder = new TempFolder();

        // Where the labels land and which pixels a nearer block covers, from the same scene built headless.
        Screen.SetSize(Width, Height);
        OccludedLabels labels;
        using (var host = new HeadlessHost())
        {
            host.World.LoadScene(new SandboxScene(new GameStartOptions
            {
                SandboxBoard = SandboxBoard.Parse(CoveredBoard, out _),
                SandboxCamera = SandboxCamera.Parse(LowCamera, out _),
            }));
            host.Step(2);
            labels = OccludedLabels.Of(host.World, host.World.FindFirst<Camera>()!, Width, Height);
        }

        var hidden = Assert.Single(labels.Hidden);
        Assert.Equal("2", hidden.Box.Text);
        Assert.True(hidden.Pixels.Count > 600, $"only {hidden.Pixels.Count} of the 2's pixels look onto the 2048 in front");
        Assert.Equal(["2", "4"], labels.Open.ConvertAll(static open => open.Box.Text).Order());

        var shot = folder["labels.png"];
        var run = DesktopProgram.Run(
        [
            "sandbox", "--no-msaa", "--width", $"{Width}", "--height", $"{Height}", "--data-dir", folder["data"],
            "--sandbox-board", CoveredBoard, "--sandbox-camera", LowCamera, "--screenshot", $"5:{shot}", "--exit-after", "6",
        ]);
        Assert.True(run.ExitCode == 0, run.StandardError);
        KeepForLooking(shot, "labels");
        var image = PngImage.Load(shot);

        // Where the 2048 covers the 2's label, the picture shows the block's face and none of the label's
        // ink; the open 2, the same text in the same ink, shows its strokes, and so does the 4 in white.
        var inked = InkPixels(image, hidden.Ink, hidden.Pixels);
        Assert.True(inked * 50 < hidden.Pixels.Count, $"the label \"2\" shows through the 2048 in front at {hidden.Box}: {inked} of {hidden.Pixels.Count} pixels in its ink");
        foreach (var open in labels.Open)
        {
            var drawn = InkPixels(image, open.Ink, open.OnOwnBlock);
            Assert.True(drawn * 4 > open.OnOwnBlock.Count, $"the label \"{open.Box.Text}\" in the open is not drawn at {open.Box}: {drawn} of the {open.OnOwnBlock.Count} pixels on its block in its ink");
        }
    }

    private static (int Left, int Right, int Top, int Bottom) Extent(PngImage image, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var (left, right, top, bottom) = (int.MaxValue, -1, int.MaxValue, -1);
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (match(image[x, y]))
                {
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
                }
            }
        }

        return (left, right, top, bottom);
    }

    /// <summary>How many of the pixels lean towards the label's ink, as its strokes or their soft edges would.</summary>
    private static int InkPixels(PngImage image, Color ink, List<(int X, int Y)> pixels)
    {
        var rgb = ((byte)(ink.R * 255f), (byte)(ink.G * 255f), (byte)(ink.B * 255f));
        var count = 0;
        foreach (var (x, y) in pixels)
        {
            count += Distance(image[x, y], rgb) < 250 ? 1 : 0;
        }

        return count;
    }

    private static int Distance((byte R, byte G, byte B, byte A) p, (byte R, byte G, byte B) q) =>
        Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);

    /// <summary>Set OSTREL_KEEP_SCREENSHOTS to a folder to look at the screenshots after the run.</summary>
    private static void KeepForLooking(string path, string name)
    {
        if (Environment.GetEnvironmentVariable("OSTREL_KEEP_SCREENSHOTS") is { Length: > 0 } keep)
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
        }
    }

    /// <summary>A block's projected extent in window pixels (rows from the top) and the window pixel of its top's centre.</summary>
    private sealed record BlockOnScreen(float Left, float Right, float Top, float Bottom, Vector2 Anchor);

    /// <summary>Where the world camera shows each block on the board at one frame.</summary>
    private sealed record ResultFrame(List<BlockOnScreen> Blocks)
    {
        public static ResultFrame Of(World world)
        {
            var camera = world.FindFirst<CameraService>()!.WorldCamera;
            var blocks = new List<BlockOnScreen>();
            foreach (var block in world.FindAll<Block>())
            {
                var (left, right, top, bottom) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
                var level = Math.Clamp(block.Level, 0, block.Models.Count - 1);
                var model = block.Models[level];
                var bounds = model.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
                for (var i = 0; i < 8; i++)
                {
                    var local = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                    var p = camera.WorldToScreenPoint(model.Transform.TransformPoint(local));
                    var row = Screen.Height - p.Y;
                    (left, right, top, bottom) = (MathF.Min(left, p.X), MathF.Max(right, p.X), MathF.Min(top, row), MathF.Max(bottom, row));
                }

                var anchor = camera.WorldToScreenPoint(model.Transform.TransformPoint(new Vector3(0f, BlockTemplate.BodyHeight(level) * 0.5f, 0f)));
                blocks.Add(new BlockOnScreen(left, right, top, bottom, new Vector2(anchor.X, Screen.Height - anchor.Y)));
            }

            return new ResultFrame(blocks);
        }
    }

    /// <summary>A label's text box in window pixels, inclusive, rows from the top.</summary>
    private sealed record LabelBox(string Text, int Left, int Top, int Right, int Bottom)
    {
        public List<(int X, int Y)> Pixels()
        {
            var pixels = new List<(int X, int Y)>();
            for (var y = Top; y <= Bottom; y++)
            {
                for (var x = Left; x <= Right; x++)
                {
                    pixels.Add((x, y));
                }
            }

            return pixels;
        }
    }

    /// <summary>The pixels of a label's box that look onto a block well in front of the label, and the label's ink.</summary>
    private sealed record CoveredLabel(LabelBox Box, List<(int X, int Y)> Pixels, Color Ink);

    /// <summary>A label's box that looks onto nothing but its own block, the pixels whose rays meet that block's body (at least half), and the label's ink.</summary>
    private sealed record OpenLabel(LabelBox Box, List<(int X, int Y)> OnOwnBlock, Color Ink);

    /// <summary>
    /// Labels inside the window, worked out with the camera's maths: covered ones, at least 24 of whose
    /// box's pixels look onto one face of a block well in front that wears the same ink, and open ones,
    /// whose box looks onto nothing but their own block, at least half of it onto the block's body.
    /// </summary>
    private sealed record OccludedLabels(List<CoveredLabel> Hidden, List<OpenLabel> Open)
    {
        private const float Bevel = 0.12f;

        public static OccludedLabels Of(World world, Camera camera, int width, int height)
        {
            var bodies = new List<(Block Block, Bounds Body)>();
            foreach (var block in world.FindAll<Block>())
            {
                if (block.SceneObject.IsDestroyed)
                {
                    continue;
                }

                var p = block.Position;
                var half = BlockTemplate.Footprint * 0.5f;
                bodies.Add((block, new Bounds(new Vector3(p.X - half, p.Y, p.Z - half), new Vector3(p.X + half, p.Y + BlockTemplate.BodyHeight(block.Level), p.Z + half))));
            }

            var boxes = new List<(Block Block, LabelBox Box, float Depth, Color Ink, bool InView)>();
            foreach (var (block, _) in bodies)
            {
                if (block.Models[block.Level].GetComponentInChildren<Label>() is not { } label)
                {
                    continue;
                }

                var anchor = camera.WorldToScreenPoint(label.Transform.Position);
                var size = label.FontSize * camera.PixelsPerUnitAt(anchor.Z);

                // The digits' box: about 0.6 of the size wide per digit, 0.7 of it high.
                var halfWidth = size * 0.3f * label.Text.Length;
                var halfHeight = size * 0.35f;
                var box = new LabelBox(
                    label.Text,
                    (int)(anchor.X - halfWidth),
                    (int)(height - anchor.Y - halfHeight),
                    (int)(anchor.X + halfWidth),
                    (int)(height - anchor.Y + halfHeight));
                var inView = box.Left >= 0 && box.Right < width && box.Top >= 0 && box.Bottom < height;
                boxes.Add((block, box, anchor.Z, label.Color, inView));
            }

            var hidden = new List<CoveredLabel>();
            var open = new List<OpenLabel>();
            foreach (var (block, box, depth, ink, inView) in boxes)
            {
                if (!inView)
                {
                    continue;
                }

                var (covered, clear, front) = Covered(camera, bodies, block, box, depth, height);

                // The labels of the blocks in front are drawn over them, as they should be: leave their pixels
                // out, with a wide margin, as the box is only an estimate of the text's extent.
                covered.RemoveAll(p => boxes.Exists(o =>
                {
                    var margin = o.Box.Bottom - o.Box.Top;
                    return !ReferenceEquals(o.Block, block) && p.X >= o.Box.Left - margin && p.X <= o.Box.Right + margin && p.Y >= o.Box.Top - margin && p.Y <= o.Box.Bottom + margin;
                }));

                // A block's ink stands out on its own colours, so where the one in front has the same ink,
                // this label's strokes would show on it.
                if (covered.Count >= 24 && boxes.Exists(o => ReferenceEquals(o.Block, front) && o.Ink == ink))
                {
                    hidden.Add(new CoveredLabel(box, covered, ink));
                }
                else if (clear && OnOwnBlock(camera, Body(bodies, block), box, height) is var onBlock && onBlock.Count * 2 >= box.Pixels().Count)
                {
                    open.Add(new OpenLabel(box, onBlock, ink));
                }
            }

            return new OccludedLabels(hidden, open);
        }

        /// <summary>
        /// The box's pixels whose rays meet, well inside it, the face of another block that most of them
        /// meet, at least 0.65 nearer than the label, and that block; and whether no ray through the box or a margin round
        /// it meets another block at all.
        /// </summary>
        private static (List<(int X, int Y)> Covered, bool Clear, Block? Front) Covered(Camera camera, List<(Block Block, Bounds Body)> bodies, Block own, LabelBox box, float labelDepth, int height)
        {
            var groups = new Dictionary<(Block, int), List<(int X, int Y)>>();
            var clear = true;
            for (var y = box.Top - 3; y <= box.Bottom + 3; y++)
            {
                for (var x = box.Left - 3; x <= box.Right + 3; x++)
                {
                    var ray = camera.ScreenPointToRay(new Vector3(x + 0.5f, height - y - 0.5f, 0f));
                    var (hit, face, distance, inner) = Nearest(bodies, own, ray);
                    if (hit is null)
                    {
                        continue;
                    }

                    clear = false;
                    var depth = Vector3.Dot(ray.GetPoint(distance) - camera.Transform.Position, camera.Transform.Forward);
                    var inBox = x >= box.Left && x <= box.Right && y >= box.Top && y <= box.Bottom;
                    if (inBox && inner && depth < labelDepth - 0.65f)
                    {
                        if (!groups.TryGetValue((hit, face), out var pixels))
                        {
                            pixels = [];
                            groups[(hit, face)] = pixels;
                        }

                        pixels.Add((x, y));
                    }
                }
            }

            var most = new List<(int X, int Y)>();
            Block? front = null;
            foreach (var ((block, _), pixels) in groups)
            {
                if (pixels.Count > most.Count)
                {
                    (most, front) = (pixels, block);
                }
            }

            return (most, clear, front);
        }

        private static Bounds Body(List<(Block Block, Bounds Body)> bodies, Block block) => bodies.Find(b => ReferenceEquals(b.Block, block)).Body;

        /// <summary>The box's pixels whose rays meet the label's own block: there the backdrop is the block's colours, well apart from its ink.</summary>
        private static List<(int X, int Y)> OnOwnBlock(Camera camera, Bounds body, LabelBox box, int height)
        {
            var pixels = new List<(int X, int Y)>();
            foreach (var (x, y) in box.Pixels())
            {
                if (Enters(body, camera.ScreenPointToRay(new Vector3(x + 0.5f, height - y - 0.5f, 0f)), out _, out _))
                {
                    pixels.Add((x, y));
                }
            }

            return pixels;
        }

        /// <summary>The nearest block body the ray meets, other than the label's own: which face, how far, and whether well inside that face.</summary>
        private static (Block? Block, int Face, float Distance, bool Inner) Nearest(List<(Block Block, Bounds Body)> bodies, Block own, Ray ray)
        {
            (Block? Block, int Face, float Distance, bool Inner) best = (null, -1, float.MaxValue, false);
            foreach (var (block, body) in bodies)
            {
                if (ReferenceEquals(block, own) || !Enters(body, ray, out var distance, out var face) || distance >= best.Distance)
                {
                    continue;
                }

                var point = ray.GetPoint(distance);
                var axis = face / 2;
                var inner = true;
                for (var a = 0; a < 3; a++)
                {
                    if (a != axis && (Component(point, a) < Component(body.Min, a) + Bevel || Component(point, a) > Component(body.Max, a) - Bevel))
                    {
                        inner = false;
                    }
                }

                best = (block, face, distance, inner);
            }

            return best;
        }

        /// <summary>Slab test: where the ray enters the box and through which face (axis * 2, +1 for the maximum side).</summary>
        private static bool Enters(Bounds box, Ray ray, out float distance, out int face)
        {
            var enter = float.MinValue;
            var leave = float.MaxValue;
            face = -1;
            for (var axis = 0; axis < 3; axis++)
            {
                var origin = Component(ray.Origin, axis);
                var direction = Component(ray.Direction, axis);
                if (MathF.Abs(direction) < 1e-7f)
                {
                    if (origin < Component(box.Min, axis) || origin > Component(box.Max, axis))
                    {
                        distance = 0f;
                        return false;
                    }

                    continue;
                }

                var t0 = (Component(box.Min, axis) - origin) / direction;
                var t1 = (Component(box.Max, axis) - origin) / direction;
                var side = 0;
                if (t0 > t1)
                {
                    (t0, t1) = (t1, t0);
                    side = 1;
                }

                if (t0 > enter)
                {
                    enter = t0;
                    face = (axis * 2) + side;
                }

                leave = MathF.Min(leave, t1);
            }

            distance = enter;
            return enter <= leave && enter > 0f;
        }

        private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
    }
}
