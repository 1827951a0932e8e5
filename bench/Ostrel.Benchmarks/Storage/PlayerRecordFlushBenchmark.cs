using BenchmarkDotNet.Attributes;
using CommonKit.Infrastructure;
using Ostrel.Engine.Storage;

namespace Ostrel.Benchmarks.Storage;

/// <summary>
/// Saving the player record as the game does at each game start: encode, store, flush. The disk case
/// includes the temporary file, its fsync, the rename and the folder flush; the memory case is the
/// encoding and store work alone.
/// </summary>
[MemoryDiagnoser]
public class PlayerRecordFlushBenchmark
{
    private string _folder = "";
    private PreferenceStore _store = null!;
    private PlayerInfoRepository _repository = null!;

    [Params(false, true)]
    public bool ToDisk { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "ostrel-bench-" + Guid.NewGuid().ToString("N"));
        _store = ToDisk ? PreferenceStore.Open(_folder) : PreferenceStore.InMemory();
        Preferences.Install(_store);
        _repository = PlayerInfoRepository.GetOrCreateInstance();

        // A store as a long-played installation has it: the record plus a few other keys.
        for (var i = 0; i < 8; i++)
        {
            Preferences.SetString($"other.{i}", new string('x', 64));
        }
    }

    [Benchmark]
    public void SavePlayerRecord()
    {
        _repository.PlayerInfo.PlayCount++;
        _repository.SetDirty();
        _repository.Save(false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Preferences.Install(null);
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
