using Ostrel.Engine.Storage;

namespace Ostrel.Game.Tests.Common.Data;

/// <summary>
/// A fresh data folder with its store installed as the current one: the shared records and change flags
/// belong to the installed store, so they start afresh with it.
/// </summary>
public class StoreFixture : IDisposable
{
    public StoreFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "ostrel-game-test-" + Guid.NewGuid().ToString("N"));
        Store = PreferenceStore.Open(Folder);
        Preferences.Install(Store);
    }

    public string Folder { get; }

    public PreferenceStore Store { get; private set; }

    public int Flushes => Store.FlushCount;

    /// <summary>What a new process would see: the store reopened from disk (its records read afresh).</summary>
    public void Restart()
    {
        Store.Dispose();

        // A program another test starts now could still hold the lock just released.
        Store = ChildProcesses.WithNoneStarting(() => PreferenceStore.Open(Folder));
        Preferences.Install(Store);
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        Store.Dispose();
        Preferences.Install(null);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
