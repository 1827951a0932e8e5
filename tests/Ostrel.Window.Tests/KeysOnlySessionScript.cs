/*
 * Plays a session on the headless host and records each key it presses as script text, so that a
 * real window can replay the same session. The constructor does all the work: a handler run before
 * each frame looks at the scene, moves a phase counter from 0 (title) to 4 (leaving), and calls
 * Press, which both queues the key for the headless run and writes its script lines. Text and the
 * frame numbers are complete once the constructor returns. It works through the static Screen,
 * Preferences and InputDevices, so the set-up has to come before the scene is loaded.
 */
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
/// The input script of a session played with the keyboard alone, written by playing it headless first:
/// Enter on the title, an arrow key every 16 frames until the result, Enter once RETRY shows, a few
/// moves of the second game, then Escape for the pause menu, its TITLE by Up and Enter, and Escape on the
/// title to close the program.
/// </summary>
public sealed class KeysOnlySessionScript
{
    public const int KeySpacing = 16;
    private const int StartFrame = 40;
    private const int SecondGameMoves = 5;
    private const int MaxFrames = 40_000;

    /// <summary>
    /// Runs parallel to ArrowKeys: one random index picks the script name here and the key there,
    /// so both must keep the same order.
    /// </summary>
    private static readonly string[] Arrows = ["upArrow", "downArrow", "leftArrow", "rightArrow"];
    private static readonly Key[] ArrowKeys = [Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow];

    private readonly StringBuilder _text = new("# a session played with keys only, written by playing it headless first\n");
    private readonly List<(int Frame, Key Key, bool Down)> _pending = [];

    public KeysOnlySessionScript(int width, int height, int seed, string scratchFolder)
    {
        Screen.SetSize(width, height);
        using var store = PreferenceStore.Open(scratchFolder);
        Preferences.Install(store);
        using var host = new HeadlessHost();
        // A fixed seed makes the choice of arrows the same on every run.
        var random = new Random(3);
        var nextKey = 0;
        var secondGameMoves = 0;
        SceneObject? score = null, result = null, retry = null;
        var phase = 0;
        host.BeforeFrame += frame =>
        {
            // Each lookup is repeated every frame until the object exists, then the reference is
            // kept.
            score ??= host.World.Find("CurrentScore");
            result ??= host.World.Find("ResultDialog");
            retry ??= host.World.Find("Retry");
            var playing = score?.ActiveInHierarchy == true && result?.ActiveInHierarchy != true;
            switch (phase)
            {
                case 0 when frame == StartFrame:
                    Press(frame, Key.Enter, "enter");
                    phase = 1;
                    nextKey = frame + 20;
                    break;
                // While the result is showing, playing is false, so phase 1 falls through to the
                // case below that ends the first game.
                case 1 or 3 when playing && frame >= nextKey:
                    var index = random.Next(ArrowKeys.Length);
                    Press(frame, ArrowKeys[index], Arrows[index]);
                    nextKey = frame + KeySpacing;
                    if (phase == 3 && ++secondGameMoves == SecondGameMoves)
                    {
                        // Escape pauses, Up goes round from RESUME to TITLE, Enter leaves, Escape on the title quits.
                        Press(frame + KeySpacing, Key.Escape, "escape");
                        Press(frame + (KeySpacing * 2), Key.UpArrow, "upArrow");
                        Press(frame + (KeySpacing * 3), Key.Enter, "enter");
                        Press(frame + (KeySpacing * 4), Key.Escape, "escape");
                        // If the fifth move is at frame 1000, the keys go down at 1016, 1032, 1048
                        // and 1064, and the last is released at 1066, which is LastFrame. Phase 4
                        // matches no case, so nothing more is pressed while the queue empties.
                        LastFrame = frame + (KeySpacing * 4) + 2;
                        phase = 4;
                    }

                    break;
                case 1 when result?.ActiveInHierarchy == true:
                    // The handler sees the world as the frame before left it, so the dialog first
                    // showed in frame - 1.
                    FirstGameOver = frame - 1;
                    phase = 2;
                    break;
                case 2 when retry?.ActiveInHierarchy == true:
                    RetryShown = frame - 1;
                    Press(frame + 5, Key.Enter, "enter");
                    nextKey = frame + 30;
                    phase = 3;
                    break;
            }

            // Comes after the switch because a key may be queued for this very frame; entries fire
            // only on an exact frame match.
            for (var i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].Frame == frame)
                {
                    if (_pending[i].Down)
                    {
                        InputDevices.Current.KeyDown(_pending[i].Key);
                    }
                    else
                    {
                        InputDevices.Current.KeyUp(_pending[i].Key);
                    }

                    // Stepping i back keeps the entry that slides into this slot from being
                    // skipped.
                    _pending.RemoveAt(i--);
                }
            }
        };
        host.World.LoadScene(new GameScene(new GameStartOptions { Seed = seed }));
        // LastFrame is 0 until phase 4 sets it, so the phase has to be tested as well.
        host.RunUntil(() => phase == 4 && host.FrameCount >= LastFrame, MaxFrames);
        Assert.True(host.QuitRequested, "the headless session did not end with a quit");
        Preferences.Install(null);
    }

    public int FirstGameOver { get; private set; }

    /// <summary>
    /// Enter goes down at RetryShown + 6, so a screenshot at RetryShown + 2 still shows the result.
    /// </summary>
    public int RetryShown { get; private set; }

    /// <summary>The frame in which the last Escape has been released.</summary>
    public int LastFrame { get; private set; }

    public string Text => _text.ToString();

    /// <summary>
    /// Holds a key for two frames. Calls come in frame order and further apart than that, which
    /// keeps the script's lines sorted by frame.
    /// </summary>
    private void Press(int frame, Key key, string name)
    {
        _pending.Add((frame, key, true));
        _pending.Add((frame + 2, key, false));
        _text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(" key-down ").Append(name).Append('\n');
        _text.Append((frame + 2).ToString(CultureInfo.InvariantCulture)).Append(" key-up ").Append(name).Append('\n');
    }
}
