using System.Globalization;
using System.Text;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Storage;
using Ostrel.Engine.UI;

namespace Ostrel.Window.Tests;

/// <summary>
/// Writes the input script of a whole session (start, play game one to its end, retry, play game two to
/// its end) by playing it on the headless host first. Keys come 16 frames apart, longer than a move
/// takes at 60 frames per second or fewer, so the window replays exactly the same moves.
/// </summary>
public sealed class GameSessionScript
{
    private const int KeySpacing = 16;
    private const int RetryDelay = 150;
    private const int MaxFrames = 40_000;

    private readonly Dictionary<int, List<string>> _lines = [];

    public GameSessionScript(int width, int height, int seed, string scratchFolder)
    {
        Screen.SetSize(width, height);
        using var store = PreferenceStore.Open(scratchFolder);
        Preferences.Install(store);
        using var host = new HeadlessHost();
        host.BeforeFrame += frame => Feed(host, frame, height);
        host.World.LoadScene(new GameScene(new GameStartOptions { Seed = seed }));

        var world = host.World;
        var directions = new Random(3);
        string[] keys = ["upArrow", "downArrow", "leftArrow", "rightArrow"];
        Click(world, "Start", 40, height);
        var nextKey = 60;
        var games = new List<int>();
        var wasResult = false;
        for (var frame = 1; frame <= MaxFrames; frame++)
        {
            // Input for the coming frame is decided from what the last frame left on screen.
            var coming = host.FrameCount + 1;
            var playing = Shown(world, "CurrentScore") && !Shown(world, "ResultDialog");
            if (coming >= nextKey)
            {
                if (playing)
                {
                    var key = keys[directions.Next(keys.Length)];
                    Add(coming, $"key-down {key}");
                    Add(coming + 2, $"key-up {key}");
                    nextKey = coming + KeySpacing;
                }
                else
                {
                    nextKey = coming + 1;
                }
            }

            host.Step();
            var inResult = Shown(world, "ResultDialog");
            if (inResult && !wasResult)
            {
                games.Add(host.FrameCount);
                if (games.Count == 2)
                {
                    break;
                }

                Click(world, "Retry", host.FrameCount + RetryDelay, height);
                nextKey = host.FrameCount + RetryDelay + 20;
            }

            wasResult = inResult;
        }

        Assert.True(games.Count == 2, "the scripted session did not finish two games");
        FirstGameOver = games[0];
        SecondGameOver = games[1];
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
            foreach (var frame in _lines.Keys.Order())
            {
                foreach (var line in _lines[frame])
                {
                    text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(line).Append('\n');
                }
            }

            return text.ToString();
        }
    }

    private static bool Shown(World world, string name) => world.Find(name)?.ActiveInHierarchy ?? false;

    private void Click(World world, string button, int frame, int height)
    {
        var rect = world.Find(button)!.GetComponent<RectTransform>()!.ScreenRect;
        var x = (int)(rect.X + (rect.Width / 2f));
        var y = height - (int)(rect.Y + (rect.Height / 2f));
        Add(frame, $"pointer-down {x} {y}");
        Add(frame + 2, $"pointer-up {x} {y}");
    }

    private void Add(int frame, string line)
    {
        if (!_lines.TryGetValue(frame, out var lines))
        {
            lines = [];
            _lines[frame] = lines;
        }

        lines.Add(line);
    }

    private void Feed(HeadlessHost host, int frame, int height)
    {
        if (_lines.TryGetValue(frame, out var lines))
        {
            var script = InputScript.Parse(string.Join('\n', lines.Select(l => frame.ToString(CultureInfo.InvariantCulture) + " " + l)));
            script.Feed(InputDevices.Current, frame, height);
        }
    }
}
