using BenchmarkDotNet.Attributes;
using Ostrel.Engine.Storage;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Benchmarks.Storage;

/// <summary>
/// What the frame in which a game ends pays for its replay: handing it to the background writer, against
/// writing the same file durably on the spot (temporary file, fsync, rename), which a frame would wait for
/// without the writer. The replay is of a game of 200 swipes.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(256)]
public class ReplayKeepBenchmark
{
    private string _folder = "";
    private BackgroundFileWriter _writer = null!;
    private ReplayArchive _archive = null!;
    private BoardState _start = null!;
    private char[] _swipes = [];
    private int[] _times = [];
    private byte[] _bytes = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("ostrel-bench-replay-").FullName;
        _writer = new BackgroundFileWriter(_folder);
        _archive = new ReplayArchive(_writer);
        var model = new BoardModel(7);
        model.Fill();
        _start = model.Snapshot();
        _swipes = new char[200];
        _times = new int[200];
        var directions = new Random(3);
        for (var i = 0; i < _swipes.Length; i++)
        {
            var direction = (Direction)directions.Next(4);
            model.Move(direction);
            _swipes[i] = SavedGame.Letter(direction);
            _times[i] = 400 * (i + 1);
        }

        _bytes = new GameReplay { Start = _start, Swipes = new string(_swipes), Times = _times, Score = model.Score }.ToJson();
        Directory.CreateDirectory(Path.Combine(_folder, ReplayArchive.FolderName));
    }

    [Benchmark(Baseline = true)]
    public void WriteOnTheFrame()
    {
        var path = Path.Combine(_folder, ReplayArchive.RelativePath(1));
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(_bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    [Benchmark]
    public void HandToTheWriter() => _archive.Keep(_start, _swipes, _times, 0);

    // The writer catches up between iterations, so one iteration's backlog never slows the next.
    [IterationCleanup]
    public void CatchUp() => _writer.WaitForWrites();

    [GlobalCleanup]
    public void Cleanup()
    {
        _writer.Dispose();
        _archive.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
