using BenchmarkDotNet.Attributes;
using Ostrel.Benchmarks.Board;
using Ostrel.Content;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.UI;
using Ostrel.Service;
using Ostrel.Engine.Storage;
using Ostrel.Game.Presentation;

namespace Ostrel.Benchmarks.Storage;

/// <summary>
/// One frame of the game scene with a move, alone and with the save that follows it (the unfinished game handed to the file
/// writer, as a resumable game does after every move). "Waiting" is the old way for comparison: the frame
/// itself waits until the file is on disk (temporary file, fsync, rename, folder fsync).
/// </summary>
[MemoryDiagnoser]
public class MoveFrameSaveBenchmark
{
    private HeadlessHost _host = null!;
    private PuzzleView _board = null!;
    private PreferenceStore _store = null!;
    private string _folder = "";
    private bool _right;

    [GlobalSetup]
    public void Setup()
    {
        Log.RemoveStandardError();
        _folder = Path.Combine(Path.GetTempPath(), "ostrel-bench-" + Guid.NewGuid().ToString("N"));
        _store = PreferenceStore.Open(_folder);
        Preferences.Install(_store);
        Screen.SetSize(540, 960);
        Sdks.UseLocal();
        _host = new HeadlessHost();

        // The whole game scene, so the frame is a game's frame; its board holds a layout that never merges.
        _host.World.LoadScene(new GameScene(new GameStartOptions { Seed = 1 }));
        _host.Step();
        _board = _host.World.FindFirst<PuzzleView>()!;
        _board.ClearBlock();
        var levels = HardBoards.Levels("12-distinct");
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                if (levels[x, z] is { } level)
                {
                    _board.PlaceBlock(x, z, level);
                }
            }
        }

        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _store.Dispose();
        Preferences.Install(null);
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void MoveFrame() => Move();

    [Benchmark]
    public void MoveFrameWithSave()
    {
        Move();
        Preferences.Files.Write("game.json", Encode());
    }

    [Benchmark]
    public void MoveFrameWaitingForTheDisk()
    {
        Move();
        Preferences.Files.Write("game.json", Encode());
        Preferences.Files.WaitForWrites();
    }

    private void Move()
    {
        _right = !_right;
        if (_right)
        {
            _board.MoveRight();
        }
        else
        {
            _board.MoveLeft();
        }

        _host.Step();
    }

    /// <summary>The board's levels and score, about the size of an unfinished game's file.</summary>
    private byte[] Encode()
    {
        var table = _board.BlockTable;
        var bytes = new byte[PuzzleView.GridWidth * PuzzleView.GridDepth * 3 + 16];
        var at = 0;
        for (var x = 0; x < PuzzleView.GridWidth; x++)
        {
            for (var z = 0; z < PuzzleView.GridDepth; z++)
            {
                var level = table[x, z]?.Level ?? -1;
                bytes[at++] = (byte)('0' + ((level + 1) / 10));
                bytes[at++] = (byte)('0' + ((level + 1) % 10));
                bytes[at++] = (byte)',';
            }
        }

        BitConverter.TryWriteBytes(bytes.AsSpan(at), _board.Score);
        return bytes;
    }
}
