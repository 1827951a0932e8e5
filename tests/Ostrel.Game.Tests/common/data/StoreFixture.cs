using CommonKit.Infrastructure;
using CommonKit.Models;
using Ostrel.Engine.Storage;

namespace Ostrel.Game.Tests.Common.Data;

/// <summary>
/// A fresh data folder with its store installed as the current one, and every shared record and change
/// flag back at its start-of-process state.
/// </summary>
public class StoreFixture : IDisposable
{
    public StoreFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "ostrel-game-test-" + Guid.NewGuid().ToString("N"));
        Store = PreferenceStore.Open(Folder);
        Preferences.Install(Store);
        ResetStatics();
    }

    public string Folder { get; }

    public PreferenceStore Store { get; private set; }

    public int Flushes => Store.FlushCount;

    /// <summary>What a new process would see: the store reopened from disk, all statics reset.</summary>
    public void Restart()
    {
        Store.Dispose();
        Store = PreferenceStore.Open(Folder);
        Preferences.Install(Store);
        ResetStatics();
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        Store.Dispose();
        Preferences.Install(null);
        ResetStatics();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void ResetStatics()
    {
        CommonKit.Persistence.PrefsSerializer.ResetForTests();
        LumetKit.Common.PrefsSerializer.ResetForTests();
        PlayerInfoRepository.ResetForTests();
        StageProgressInfoRepository.ResetForTests();
    }
}
