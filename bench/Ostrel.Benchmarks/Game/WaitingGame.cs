/*
 * Builds a playable game in its constructor and exposes it through Host, which the caller then
 * steps frame by frame. The constructor first sets process-wide state (screen size, installed
 * preferences, local SDKs, keyboard swipes), then loads the scene and, unless told otherwise,
 * clicks its start button and checks that the board is waiting. Dispose takes the host down before
 * the store and the temporary folder the store was opened on.
 */
using System.Numerics;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Storage;
using Ostrel.Engine.UI;
using Ostrel.Game.Application;
using Ostrel.Game.Presentation;
using Ostrel.Service;

namespace Ostrel.Benchmarks.Game;

/// <summary>The game scene on the headless host, started with a click on PLAY and left waiting for the first swipe (or just loaded).</summary>
internal sealed class WaitingGame : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ostrel-bench-").FullName;
    private readonly PreferenceStore _store;

    public WaitingGame(bool start = true)
    {
        Screen.SetSize(540, 960);
        _store = PreferenceStore.Open(_folder);
        Preferences.Install(_store);
        Sdks.UseLocal();
        InputSettings.KeyboardSwipes = true;
        Host = new HeadlessHost();
        Host.World.LoadScene(new GameScene(new GameStartOptions { Seed = 11 }));
        if (!start)
        {
            return;
        }

        // One frame runs before the button's rectangle is read, and another separates press from
        // release, so the two reach the game in different frames.
        Host.Step();
        var rect = Host.World.Find("Start")!.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        InputDevices.Current.PointerDown(centre);
        Host.Step();
        InputDevices.Current.PointerUp(centre);

        // The camera blend and the board's entrance are over well before this.
        Host.RunSeconds(4f);
        if (Host.World.Find("CurrentScore")?.ActiveInHierarchy != true)
        {
            throw new InvalidOperationException("the game did not start");
        }

        // A visible score only shows that play began; the presenter itself must also report that
        // it is ready for a swipe.
        var scope = Host.World.FindFirst<GameSceneLifeTimeScope>()!;
        var puzzle = scope.Resolve<PuzzleViewPresenter>();
        if (!puzzle.IsWaitingForInput)
        {
            throw new InvalidOperationException("the board is not waiting for input");
        }
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        _store.Dispose();
        Preferences.Install(null);
        Directory.Delete(_folder, recursive: true);
    }
}
