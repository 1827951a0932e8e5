/*
 * Checks what the window tells the player when progress cannot be written, once because the write
 * fails and once because another store holds the folder. Each test passes its store to Watch,
 * clicks into a game, waits for the background writes and steps a frame before reading Notice. A
 * restart or a comparison of Snapshot texts then shows what reached the disk.
 */
using CommonKit.Infrastructure;
using Ostrel.Content;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Storage;
using Ostrel.Service;

namespace Ostrel.Game.Tests.Game.Flow;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly GameSceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    private string EventsPath => Path.Combine(_game.Folder, EventLogFile.FileName);

    [Fact]
    public void A_save_that_fails_leaves_play_working_and_the_window_says_so_until_a_save_succeeds()
    {
        // A directory standing where the preference file belongs makes that write fail, while the
        // event log beside it can still be written.
        var blocker = Path.Combine(_game.Folder, PreferenceStore.FileName);
        Directory.CreateDirectory(blocker);
        Watch(_game.Store);
        Assert.Null(Notice.Text);

        _game.Click("Start");
        _game.Store.WaitForWrites();
        _game.Host.Step();

        Assert.Equal("_gameState", _game.State);
        Assert.Contains(AnalyticsService.PlayStartEvent, File.ReadAllText(EventsPath), StringComparison.Ordinal);
        Assert.StartsWith("progress cannot be saved: Is a directory", Notice.Text, StringComparison.Ordinal);

        Directory.Delete(blocker);
        PlayerInfoRepository.GetOrCreateInstance().Save(true);
        _game.Store.WaitForWrites();
        _game.Host.Step();
        Assert.Null(Notice.Text);
        _game.Restart();
        Assert.Equal(1, PlayerInfoRepository.GetOrCreateInstance().PlayerInfo.PlayCount);
    }

    [Fact]
    public void A_read_only_run_plays_says_so_in_the_window_and_writes_nothing()
    {
        // Writes still pending in the first store must land before the snapshot, or they would
        // look like changes made by the read-only run.
        _game.Store.WaitForWrites();
        var before = Snapshot();
        using var second = PreferenceStore.Open(_game.Folder);
        Preferences.Install(second);
        _game.LoadScene();
        Watch(second);

        _game.Click("Start");
        second.WaitForWrites();
        _game.Host.Step();

        Assert.Equal("_gameState", _game.State);
        Assert.Equal("read-only: another instance of the game is using this data folder", Notice.Text);
        Assert.Equal(before, Snapshot());
    }

    private SaveNoticeView Notice => _game.Host.World.FindFirst<SaveNoticeView>()!;

    private void Watch(PreferenceStore store)
    {
        var status = new SaveStatus(() => store.Files);
        _game.Host.Context.SetSystem(status);
        // One place ahead of the components, so the status is up to date when they update in the
        // same frame.
        _game.Host.Context.Loop.Add(FramePhase.Update, SystemOrder.Components - 1, status);
        _game.Host.Step();
    }

    /// <summary>
    /// Sorted by name because the order of GetFiles is not guaranteed; the lock file is left out so
    /// that it cannot decide the comparison.
    /// </summary>
    private string Snapshot() => string.Join("\n", Directory.GetFiles(_game.Folder).Where(f => !f.EndsWith(PreferenceStore.LockFileName, StringComparison.Ordinal)).Order(StringComparer.Ordinal).Select(f => $"{Path.GetFileName(f)} {Convert.ToHexString(File.ReadAllBytes(f))}"));
}
