using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Storage;

/// <summary>
/// Takes the outcomes of the data folder's writes on the frame thread: a file that cannot be written is
/// logged once with its reason and stays in <see cref="Problem"/> until a write of it succeeds.
/// </summary>
public sealed class SaveStatus(Func<BackgroundFileWriter> writer) : IFrameSystem, IActivitySource
{
    private readonly Dictionary<string, string> _failing = new(StringComparer.Ordinal);

    /// <summary>Why progress cannot be saved right now; null while every file last written reached the disk.</summary>
    public string? Problem { get; private set; }

    /// <summary>True when this run writes nothing to the data folder (another instance owns it, or it cannot be written).</summary>
    public bool IsReadOnly => writer().IsReadOnly;

    /// <summary>A write in flight reports back to the frame thread, so an idle window keeps its frames until then.</summary>
    bool IActivitySource.IsActive => writer().IsBusy;

    /// <summary>Why this run is read-only; null when it is not.</summary>
    public string? ReadOnlyReason => writer().ReadOnlyReason;

    /// <summary>How many files this run leaves alone because they cannot be read (see <see cref="BackgroundFileWriter.Protect"/>).</summary>
    public int NoticeCount => writer().NoticeCount;

    /// <summary>What to tell the player of protected file <paramref name="index"/>, in a few words.</summary>
    public string Notice(int index) => writer().Notice(index);

    /// <summary>Takes every finished write's outcome.</summary>
    public void Tick()
    {
        var files = writer();
        while (files.TryTakeOutcome(out var outcome))
        {
            Take(outcome);
        }
    }

    private void Take(FileWriteOutcome outcome)
    {
        if (outcome.Error is { } error)
        {
            if (!_failing.TryGetValue(outcome.RelativePath, out var known) || known != error)
            {
                _failing[outcome.RelativePath] = error;
                Log.Warning($"saves: {outcome.RelativePath} cannot be written ({error}); the game goes on and the next save tries again");
            }
        }
        else if (_failing.Remove(outcome.RelativePath))
        {
            Log.Info($"saves: {outcome.RelativePath} written again");
        }

        Problem = null;
        foreach (var reason in _failing.Values)
        {
            Problem = reason;
            break;
        }
    }
}
