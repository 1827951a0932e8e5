using System.Globalization;
using System.Text;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Storage;
using Ostrel.Engine.UI;
using Ostrel.Sessions;

namespace Ostrel.Window.Tests;

/// <summary>
/// Writes the input script of a whole session (start, play game one to its end, retry, play game two to
/// its end, or only the first game) by playing it on the headless host first with the session driver. Keys come 16 frames apart,
/// longer than a move takes at 60 frames per second or fewer, so the window replays exactly the same moves.
/// </summary>
public sealed class GameSessionScript
{
    private const int MaxFrames = 40_000;

    private readonly SortedDictionary<int, List<string>> _lines = [];

    /// <param name="inspect">
    /// Called before each headless frame with the world as the frames before it left it and the number of
    /// the last frame run, which is what the window's screenshot of that frame shows.
    /// </param>
    /// <param name="extraFrames">Frames the headless run goes on after the last game ended, for <paramref name="inspect"/>.</param>
    public GameSessionScript(int width, int height, int seed, string scratchFolder, int games = 2, Action<Ostrel.Engine.Scene.World, int>? inspect = null, int extraFrames = 0)
    {
        Screen.SetSize(width, height);
        using var store = PreferenceStore.Open(scratchFolder);
        Preferences.Install(store);
        using var host = new HeadlessHost();
        var driver = new GameSessionDriver(games);
        driver.Scheduled += (frame, e) => Add(frame, Line(e, height));
        host.BeforeFrame += frame =>
        {
            inspect?.Invoke(host.World, frame - 1);
            driver.BeforeFrame(host.World, frame);
            driver.Feed(InputDevices.Current, frame);
        };
        host.World.LoadScene(new GameScene(new GameStartOptions { Seed = seed }));
        host.RunUntil(() => driver.Finished, MaxFrames);
        Assert.True(driver.GameOvers.Count == games, $"the scripted session did not finish {games} games");
        host.Step(extraFrames);
        FirstGameOver = driver.GameOvers[0];
        SecondGameOver = driver.GameOvers[^1];
        Preferences.Install(null);
    }

    /// <summary>The frame in which the first game's result screen began.</summary>
    public int FirstGameOver { get; }

    public int SecondGameOver { get; }

    public string Text
    {
        get
        {
            var text = new StringBuilder("# a whole session, written by playing it headless first\n");
            foreach (var (frame, lines) in _lines)
            {
                foreach (var line in lines)
                {
                    text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(line).Append('\n');
                }
            }

            return text.ToString();
        }
    }

    private static string Line(InputEvent e, int height)
    {
        var x = ((int)e.Position.X).ToString(CultureInfo.InvariantCulture);
        var y = (height - (int)e.Position.Y).ToString(CultureInfo.InvariantCulture);
        return e.Kind switch
        {
            InputEventKind.KeyDown => $"key-down {KeyName(e.Key)}",
            InputEventKind.KeyUp => $"key-up {KeyName(e.Key)}",
            InputEventKind.PointerDown => $"pointer-down {x} {y}",
            InputEventKind.PointerUp => $"pointer-up {x} {y}",
            _ => throw new InvalidOperationException($"the driver does not send {e.Kind}"),
        };
    }

    private static string KeyName(Key key) => key switch
    {
        Key.UpArrow => "upArrow",
        Key.DownArrow => "downArrow",
        Key.LeftArrow => "leftArrow",
        Key.RightArrow => "rightArrow",
        _ => throw new InvalidOperationException($"the driver does not press {key}"),
    };

    private void Add(int frame, string line)
    {
        if (!_lines.TryGetValue(frame, out var lines))
        {
            lines = [];
            _lines[frame] = lines;
        }

        lines.Add(line);
    }
}
