using System.Numerics;
using Ostrel.Engine.Input;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Sessions;

/// <summary>
/// A player for whole sessions of the game scene: click PLAY, an arrow key every <see cref="KeySpacing"/>
/// frames while a game is on screen, Retry a while after each result, until the given number of games
/// have ended. It decides each frame's input from what the last frame left on screen, so the same
/// driver plays on the headless host (to write an input script) and live in the window (frame-time runs).
/// Allocates nothing per frame once the scene is found.
/// </summary>
public sealed class GameSessionDriver
{
    public const int KeySpacing = 16;
    public const int RetryDelay = 150;
    public const int StartFrame = 40;

    private static readonly Key[] Keys = [Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow];

    private readonly List<(int Frame, InputEvent Event)> _pending = new(16);
    private readonly List<int> _gameStarts = [];
    private bool _startClicked;
    private readonly List<int> _gameOvers = [];
    private readonly Random _directions = new(3);
    private readonly int _games;
    private SceneObject? _score;
    private SceneObject? _result;
    private int _nextKey = 60;
    private bool _wasResult;
    private bool _started;

    public GameSessionDriver(int games)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(games, 1);
        _games = games;
    }

    /// <summary>Frames in which a click on PLAY or Retry went down.</summary>
    public IReadOnlyList<int> GameStarts => _gameStarts;

    /// <summary>Frames in which a game's result screen began.</summary>
    public IReadOnlyList<int> GameOvers => _gameOvers;

    public bool Finished => _gameOvers.Count >= _games;

    /// <summary>Raised for each input as it is scheduled (the script writer records them).</summary>
    public event Action<int, InputEvent>? Scheduled;

    /// <summary>Call before each frame with the frame about to run and the world as the last frame left it.</summary>
    public void BeforeFrame(World world, int coming)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!_started)
        {
            _started = true;
            _score = world.Find("CurrentScore");
            _result = world.Find("ResultDialog");
        }

        // PLAY is pressed where the frames so far have laid it out: a wide window moves the menu beside the board.
        if (!_startClicked && coming >= StartFrame)
        {
            _startClicked = true;
            Click(world, "Start", coming);
        }

        var inResult = _result?.ActiveInHierarchy ?? false;
        if (inResult && !_wasResult)
        {
            _gameOvers.Add(coming - 1);
            if (!Finished)
            {
                Click(world, "Retry", coming - 1 + RetryDelay);
                _nextKey = coming - 1 + RetryDelay + 20;
            }
        }

        _wasResult = inResult;
        if (!Finished && coming >= _nextKey)
        {
            var playing = (_score?.ActiveInHierarchy ?? false) && !inResult;
            if (playing)
            {
                var key = Keys[_directions.Next(Keys.Length)];
                Schedule(coming, new InputEvent(InputEventKind.KeyDown, key, PointerKind.Mouse, default));
                Schedule(coming + 2, new InputEvent(InputEventKind.KeyUp, key, PointerKind.Mouse, default));
                _nextKey = coming + KeySpacing;
            }
            else
            {
                _nextKey = coming + 1;
            }
        }
    }

    /// <summary>Hands the inputs due in <paramref name="frame"/> to the devices.</summary>
    public void Feed(InputDevices devices, int frame)
    {
        ArgumentNullException.ThrowIfNull(devices);
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Frame == frame)
            {
                devices.Enqueue(_pending[i].Event);
                _pending.RemoveAt(i--);
            }
        }
    }

    private void Click(World world, string button, int frame)
    {
        var rectCentre = world.Find(button)!.GetComponent<RectTransform>()!.ScreenRect.Center;

        // Whole pixels, as a script line holds them, so headless and window runs press the same point.
        var centre = new Vector2(MathF.Floor(rectCentre.X), MathF.Floor(rectCentre.Y));
        _gameStarts.Add(frame);
        Schedule(frame, new InputEvent(InputEventKind.PointerDown, Key.None, PointerKind.Mouse, centre));
        Schedule(frame + 2, new InputEvent(InputEventKind.PointerUp, Key.None, PointerKind.Mouse, centre));
    }

    private void Schedule(int frame, InputEvent inputEvent)
    {
        _pending.Add((frame, inputEvent));
        Scheduled?.Invoke(frame, inputEvent);
    }
}
