using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Presentation;

/// <summary>
/// Keeps every finished game as a small replay file under "replays/" in the data folder, numbered in the
/// order the games ended, and only the newest <see cref="Kept"/> of them. Files go through the background
/// writer, so keeping one never makes a frame wait; a read-only or in-memory store keeps none.
/// </summary>
public sealed class ReplayArchive : IDisposable
{
    public const string FolderName = "replays";
    public const int Kept = 100;

    private const string Prefix = "replay-";
    private const string Extension = ".json";

    private readonly BackgroundFileWriter _files;
    private readonly List<int> _numbers;
    private readonly ArrayBufferWriter<byte> _json = new(4096);
    private readonly Utf8JsonWriter _writer;

    public ReplayArchive(BackgroundFileWriter files)
    {
        ArgumentNullException.ThrowIfNull(files);
        _files = files;
        _writer = new Utf8JsonWriter(_json);
        _numbers = files.WritesNothing ? [] : Numbers(files.Folder!);
    }

    /// <summary>The numbers of the replays kept so far, oldest first.</summary>
    public IReadOnlyList<int> Numbers() => _numbers;

    /// <summary>The path of replay <paramref name="number"/> inside the data folder.</summary>
    public static string RelativePath(int number) =>
        FolderName + "/" + Prefix + number.ToString("D6", CultureInfo.InvariantCulture) + Extension;

    /// <summary>The numbers of the replay files in <paramref name="dataFolder"/>, oldest first; none when the folder cannot be read.</summary>
    public static List<int> Numbers(string dataFolder)
    {
        var numbers = new List<int>();
        var folder = Path.Combine(dataFolder, FolderName);
        try
        {
            if (!Directory.Exists(folder))
            {
                return numbers;
            }

            foreach (var path in Directory.EnumerateFiles(folder, Prefix + "*" + Extension))
            {
                var name = Path.GetFileName(path);
                var digits = name.AsSpan(Prefix.Length, name.Length - Prefix.Length - Extension.Length);
                if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number > 0)
                {
                    numbers.Add(number);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"replay: the folder {FolderName} cannot be read ({UserPaths.Tidy(e.Message)}); numbering starts again");
        }

        numbers.Sort();
        return numbers;
    }

    /// <summary>The full path of the newest replay in <paramref name="dataFolder"/>, or null when there is none.</summary>
    public static string? NewestPath(string dataFolder)
    {
        var numbers = Numbers(dataFolder);
        return numbers.Count == 0 ? null : Path.Combine(dataFolder, RelativePath(numbers[^1]));
    }

    /// <summary>Keeps one finished game and lets the oldest go beyond <see cref="Kept"/>.</summary>
    public void Keep(Playthrough game)
    {
        ArgumentNullException.ThrowIfNull(game);
        Keep(game.Start, game.Events, game.Times, game.Model.Score, game.Mode, game.Seed);
    }

    /// <summary>Keeps one finished game and lets the oldest go beyond <see cref="Kept"/>.</summary>
    public void Keep(BoardState start, ReadOnlySpan<char> swipes, ReadOnlySpan<int> times, int score, PlayMode mode = default, uint seed = 0)
    {
        if (_files.WritesNothing)
        {
            return;
        }

        var number = _numbers.Count == 0 ? 1 : _numbers[^1] + 1;
        GameReplay.Write(_writer, _json, start, swipes, times, score, mode, seed);
        var path = RelativePath(number);
        _files.Write(path, _json.WrittenSpan.ToArray());
        _json.ResetWrittenCount();
        _numbers.Add(number);
        while (_numbers.Count > Kept)
        {
            _files.Delete(RelativePath(_numbers[0]));
            _numbers.RemoveAt(0);
        }

        Log.Info($"replay: a game of {swipes.Length} swipes and score {score} kept as {path}");
    }

    public void Dispose() => _writer.Dispose();
}
