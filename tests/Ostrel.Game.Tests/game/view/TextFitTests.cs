using Ostrel.Engine.Input;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Raylib.Text;
using Ostrel.Engine.Rendering;
using Ostrel.Engine.UI;
using Ostrel.Game.Presentation;
using Ostrel.Game.Tests.Game.Flow;

namespace Ostrel.Game.Tests.Game.View;

/// <summary>
/// Every screen at every window shape, its text measured with the faces the renderer draws with: each
/// shown label's text lies inside its own rectangle, the card or button under it and the window, its
/// capitals stand tall enough to read, and its colour stands out from the card's.
/// </summary>
public sealed class TextFitTests : IClassFixture<TextFitTests.Faces>
{
    /// <summary>Capitals shorter than this many pixels are too small to read in any window.</summary>
    public const float MinCapHeight = 8f;

    /// <summary>A larger window is looked at from further away: capitals at least this share of its shorter side.</summary>
    public const float MinCapShare = 1f / 100f;

    /// <summary>The least contrast between a label's colour and its card's.</summary>
    public const float MinContrast = 4.5f;

    // Text set with whole pixels may start half a pixel out.
    private const float Slack = 1f;

    private readonly TextMetrics _metrics;

    public TextFitTests(Faces faces)
    {
        ArgumentNullException.ThrowIfNull(faces);
        _metrics = faces.Metrics ?? throw new InvalidOperationException("no font family on this system: the renderer would draw the built-in font");
    }

    [Theory]
    [InlineData(400, 900)]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Every_label_of_every_screen_fits_its_card_and_reads(int width, int height)
    {
        using var game = new GameSceneFixture();
        Screen.SetSize(width, height);
        var faults = new List<string>();
        void Check(string screen)
        {
            game.Host.Step(3);
            faults.AddRange(Faults(game, screen));
        }

        Check("title");
        game.Click("Help");
        Check("help");
        game.Press(Key.Escape);
        CheckRecords(game, Check, "no games");
        game.Click("Settings");
        Check("settings");
        game.Press(Key.Escape);

        game.Click("Start");
        game.Host.RunUntil(() => game.Puzzle.IsWaitingForInput, maxFrames: 60);
        Check("first game");
        game.SwipeAndSettle();
        game.SwipeAndSettle();
        Check("game");
        game.Press(Key.Escape);
        Check("pause");
        game.Click("ToTitle");
        Check("title with a kept game");
        game.Click("Start");
        Assert.Equal("title > confirm", game.Screens);
        Check("confirm");
        game.Click("Yes");
        EndAtOnce(game);
        Check("result");

        // A daily board's result has its share buttons and the save screen.
        game.LoadScene();
        game.Presenter.Calendar = new FixedDateClock(new DateOnly(2027, 1, 1));
        game.Click("Daily");
        EndAtOnce(game);
        Assert.True(game.Shown("CopyResult"));
        Check("daily result");
        game.Click("SaveReplay");
        Assert.Equal("result > save replay", game.Screens);
        Check("save replay");

        // The records again, with finished games in them.
        game.LoadScene();
        CheckRecords(game, Check, "two games");

        Assert.True(faults.Count == 0, $"{faults.Count} faults at {width} x {height}:\n{string.Join("\n", faults)}");
    }

    /// <summary>Ends the game just started: one block alone can never merge, so the first swipe ends it.</summary>
    private static void EndAtOnce(GameSceneFixture game)
    {
        game.Host.RunUntil(() => game.Puzzle.IsWaitingForInput, maxFrames: 60);
        var board = game.Host.World.FindFirst<PuzzleView>()!;
        board.ClearBlock();
        board.PlaceBlock(0, 0, 3);
        game.SwipeAndSettle();
        game.Host.RunUntil(() => game.Shown("Retry"), maxFrames: 600);
    }

    private static void CheckRecords(GameSceneFixture game, Action<string> check, string kept)
    {
        game.Click("Records");
        foreach (var tab in new[] { "RecordsBest", "RecordsNewest", "RecordsDaily", "RecordsStatistics" })
        {
            game.Click(tab);
            check($"{tab} with {kept}");
        }

        game.Press(Key.Escape);
    }

    /// <summary>What is wrong with the text shown now: text past an edge, or too small.</summary>
    private List<string> Faults(GameSceneFixture game, string screen)
    {
        var faults = new List<string>();
        var window = new ScreenRect(0f, 0f, Screen.Width, Screen.Height);
        var readable = MathF.Max(MinCapHeight, MathF.Min(Screen.Width, Screen.Height) * MinCapShare);
        foreach (var label in game.Host.World.FindAll<Label>())
        {
            if (!label.SceneObject.ActiveInHierarchy || !label.Enabled || label.Color.A <= 0f || label.TextSpan.IsEmpty || label.RectTransform is not { } rectTransform || rectTransform.Canvas is not { IsScreenSpace: true })
            {
                continue;
            }

            var rect = rectTransform.GetScreenRect(out var pixels);
            var size = _metrics.DrawnSize(label, pixels.Y, rect.Width, rect.Height);
            var text = TextBox(label, rect, size);
            var name = $"{screen}: {label.SceneObject.Name} \"{label.Text.Split('\n')[0]}\"";
            if (!Inside(text, rect))
            {
                faults.Add($"{name} spans {Describe(text)}, past its own rect {Describe(rect)}");
            }

            if (!Inside(text, window))
            {
                faults.Add($"{name} spans {Describe(text)}, past the window");
            }

            if (Card(label) is { } card)
            {
                if (!Inside(text, card.RectTransform!.ScreenRect))
                {
                    faults.Add($"{name} spans {Describe(text)}, past {card.SceneObject.Name} {Describe(card.RectTransform!.ScreenRect)}");
                }

                var contrast = Contrast(label.Color, card.Color);
                if (contrast < MinContrast)
                {
                    faults.Add($"{name} stands {contrast:F2} : 1 against {card.SceneObject.Name}");
                }
            }

            var cap = _metrics.CapHeight(size, label.Bold);
            if (cap < readable)
            {
                faults.Add($"{name} has capitals {cap:F1} px tall (drawn at {size:F1} px), under {readable:F1}");
            }
        }

        return faults;
    }

    /// <summary>What the label is read against: the nearest card or button under it.</summary>
    private static Image? Card(Label label)
    {
        for (var parent = label.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.SceneObject.GetComponent<Image>() is { Enabled: true } card && card.Color.A > 0f)
            {
                return card;
            }
        }

        return null;
    }

    /// <summary>Where the drawn text lies, origin bottom-left: its widest line by its lines' height, placed as the label aligns it.</summary>
    private ScreenRect TextBox(Label label, ScreenRect rect, float size)
    {
        var widths = _metrics.LineWidths(label, size);
        var width = widths.Max();
        var height = TextFit.BlockHeight(size, widths.Length);
        var x = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => rect.X,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.XMax - width,
            _ => rect.X + ((rect.Width - width) * 0.5f),
        };
        var y = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => rect.YMax - height,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Y,
            _ => rect.Y + ((rect.Height - height) * 0.5f),
        };
        return new ScreenRect(x, y, width, height);
    }

    /// <summary>The contrast ratio of two colours by their relative luminance, the lighter over the darker.</summary>
    private static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));
    }

    private static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - Slack && inner.XMax <= outer.XMax + Slack && inner.Y >= outer.Y - Slack && inner.YMax <= outer.YMax + Slack;

    private static string Describe(ScreenRect r) => $"x {r.X:F0}..{r.XMax:F0}, y {r.Y:F0}..{r.YMax:F0}";

    /// <summary>The faces, baked once for every window shape.</summary>
    public sealed class Faces : IDisposable
    {
        public TextMetrics? Metrics { get; } = TextMetrics.Bake();

        public void Dispose() => Metrics?.Dispose();
    }
}
