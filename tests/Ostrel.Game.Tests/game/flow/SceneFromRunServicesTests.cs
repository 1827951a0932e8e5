using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Storage;
using Ostrel.Engine.UI;
using Ostrel.Game.Application;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Game.Tests.Game.Flow;

/// <summary>
/// The game scene built only from what its run provides: the host's clock at a step of its own, the run's
/// devices fed by the test, a writer on a folder of the test's and a hook that counts quiet moments. No
/// store, SDK or screen is set up, so whatever the game reads must come through the scope.
/// </summary>
public sealed class SceneFromRunServicesTests : IDisposable
{
    private const float Step = 1f / 30f;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("ostrel-run-services-");
    private readonly HeadlessHost _host = new(Step);
    private readonly BackgroundFileWriter _files;
    private readonly CountingQuietMoments _quiet = new();
    private readonly InputDevices _devices;

    public SceneFromRunServicesTests()
    {
        _files = new BackgroundFileWriter(_folder.FullName);
        _host.Context.SetSystem(_files);
        _host.Context.SetSystem<IQuietMoments>(_quiet);
        _devices = _host.Context.GetSystem<InputDevices>();
    }

    public void Dispose()
    {
        _host.Dispose();
        _files.Dispose();
        _folder.Delete(recursive: true);
    }

    [Fact]
    public void A_game_plays_to_its_result_on_the_run_s_clock_devices_and_writer()
    {
        Assert.Null(Preferences.Installed);
        _host.World.LoadScene(new GameScene(new GameStartOptions { Seed = 11 }));
        var scope = _host.World.FindFirst<GameSceneLifeTimeScope>()!;
        var presenter = scope.Resolve<GameScenePresenter>();
        var puzzle = scope.Resolve<PuzzleViewPresenter>();
        var playthrough = scope.Resolve<Playthrough>();
        var clock = _host.Context.Clock;
        double filledAt = -1, movedAt = -1;
        playthrough.Started += () => filledAt = clock.RealTimeAsDouble;
        playthrough.Moved += _ => movedAt = movedAt < 0 ? clock.RealTimeAsDouble : movedAt;
        _host.Step();

        Press(_host.World.Find("Start")!.GetComponent<RectTransform>()!.ScreenRect.Center);
        _host.RunUntil(() => puzzle.IsWaitingForInput, maxFrames: 120);
        Assert.Equal(1, _quiet.Count);

        // The kept game stamps each swipe with the run clock's real time since the game began.
        Swipe(Key.LeftArrow);
        _files.WaitForWrites();
        var kept = SavedGame.FromJson(File.ReadAllBytes(Path.Combine(_folder.FullName, UnfinishedGame.FileName)));
        Assert.Equal("L", kept.Swipes);
        Assert.True(movedAt > filledAt && filledAt >= 0);
        Assert.Equal((int)Math.Round((movedAt - filledAt) * 1000.0), kept.Times![0]);

        Key[] keys = [Key.UpArrow, Key.RightArrow, Key.DownArrow, Key.LeftArrow];
        for (var i = 0; presenter.CurrentState?.Name == "_gameState"; i++)
        {
            Assert.True(i < 5000, "the game did not end");
            Swipe(keys[(i * 7 / 3) % keys.Length]);
        }

        Assert.Equal("_resultState", presenter.CurrentState?.Name);
        _host.RunSeconds(2.5f);
        Assert.True(_host.World.Find("Retry")!.ActiveInHierarchy);

        // Finished: the kept game is gone and the replay of the whole game is written beside it.
        _files.WaitForWrites();
        Assert.False(File.Exists(Path.Combine(_folder.FullName, UnfinishedGame.FileName)));
        var replay = GameReplay.FromJson(File.ReadAllBytes(ReplayArchive.NewestPath(_folder.FullName)!));
        Assert.Equal(puzzle.Score, replay.Score);
        Assert.Equal(1, _quiet.Count);
    }

    private void Press(System.Numerics.Vector2 point)
    {
        _devices.PointerDown(point);
        _host.Step();
        _devices.PointerUp(point);
        _host.Step();
    }

    private void Swipe(Key key)
    {
        _devices.KeyDown(key);
        _host.Step();
        _devices.KeyUp(key);
        _host.Step(12);
    }

    private sealed class CountingQuietMoments : IQuietMoments
    {
        public int Count { get; private set; }

        public void Reached() => Count++;
    }
}
