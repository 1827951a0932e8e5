using System.Numerics;
using CommonKit.Infrastructure;
using Ostrel.Application;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Particles;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Application;
using Ostrel.Game.Presentation;
using Ostrel.Game.Tests.Common.Data;
using Ostrel.Service;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>
/// The real game scene on the headless host, with a fresh data folder, a 540 x 960 screen, and a
/// player's hands: clicks on buttons and arrow-key swipes.
/// </summary>
public class GameSceneFixture : StoreFixture
{
    public const int Seed = 11;

    private Random _moves = new(5);

    private readonly int _seed;

    public GameSceneFixture()
        : this(Seed)
    {
    }

    /// <summary>Another machine's worth of start: its own seed (and, as every fixture, its own data folder).</summary>
    public GameSceneFixture(int seed)
    {
        _seed = seed;
        Screen.SetSize(540, 960);
        Sdks.UseLocal();
        InputSettings.KeyboardSwipes = true;
        Host = new HeadlessHost();
        LoadScene();
    }

    public HeadlessHost Host { get; }

    public InputDevices Devices => InputDevices.Current;

    public GameSceneLifeTimeScope Scope { get; private set; } = null!;

    public GameScenePresenter Presenter => Scope.Resolve<GameScenePresenter>();

    public PuzzleViewPresenter Puzzle => Scope.Resolve<PuzzleViewPresenter>();

    public string? State => Presenter.CurrentState?.Name;

    public SceneObject Ui(string name) => Host.World.Find(name) ?? throw new InvalidOperationException($"no UI object {name}");

    public bool Shown(string name) => Ui(name).ActiveInHierarchy;

    public CameraService Cameras => Host.World.FindFirst<CameraService>()!;

    public ResultCameraAnimation Orbit => Host.World.FindFirst<ResultCameraAnimation>()!;

    public int ConfettiCount => Cameras.ResultVirtualCamera.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Count;

    public void LoadScene()
    {
        _moves = new Random(5);
        Host.World.LoadScene(new GameScene(new GameStartOptions { Seed = _seed }));
        Scope = Host.World.FindFirst<GameSceneLifeTimeScope>()!;
        Host.Step();
    }

    /// <summary>Presses and releases the pointer in the middle of a button.</summary>
    public void Click(string buttonName)
    {
        var centre = Ui(buttonName).GetComponent<RectTransform>()!.ScreenRect.Center;
        Devices.PointerDown(centre);
        Host.Step();
        Devices.PointerUp(centre);
        Host.Step();
    }

    /// <summary>Presses and releases a key, one frame each.</summary>
    /// <summary>PLAY, then the board replaced by column x = 0 holding <paramref name="column0"/> (levels) from z = 0 up.</summary>
    public void StartOn(string column0)
    {
        Click("Start");
        Host.RunUntil(() => Puzzle.IsWaitingForInput, maxFrames: 10);
        var board = Host.World.FindFirst<PuzzleView>()!;
        board.ClearBlock();
        var levels = column0.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var z = 0; z < levels.Length; z++)
        {
            board.PlaceBlock(0, z, int.Parse(levels[z], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public void Press(Key key)
    {
        Devices.KeyDown(key);
        Host.Step();
        Devices.KeyUp(key);
        Host.Step();
    }

    /// <summary>Escape opens the pause menu, whose TITLE leaves the game (kept) for the title.</summary>
    public void LeaveForTitle()
    {
        Press(Key.Escape);
        Click("ToTitle");
    }

    /// <summary>The screens from the bottom up, by name.</summary>
    public string Screens => string.Join(" > ", Scope.Resolve<ScreenNavigator>().Screens.Select(s => s.Name));

    /// <summary>One arrow-key swipe in a random direction, then the frames its move takes.</summary>
    public void SwipeAndSettle()
    {
        Key[] keys = [Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow];
        var key = keys[_moves.Next(keys.Length)];
        Devices.KeyDown(key);
        Host.Step();
        Devices.KeyUp(key);
        Host.RunUntil(() => State != "_gameState" || Puzzle.IsWaitingForInput, maxFrames: 60);
    }

    /// <summary>
    /// Swipes until the game is over; returns the frame in which the result state began (frames are run
    /// one at a time while waiting, so it is the last frame run).
    /// </summary>
    public int PlayToTheEnd()
    {
        for (var move = 0; move < 5000; move++)
        {
            SwipeAndSettle();
            if (State == "_resultState")
            {
                return Host.FrameCount;
            }
        }

        throw new InvalidOperationException("the game did not end");
    }

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
