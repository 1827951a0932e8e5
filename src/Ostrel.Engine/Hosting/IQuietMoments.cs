namespace Ostrel.Engine.Hosting;

/// <summary>
/// The game says when nothing is moving (a game starting while its board fills), and the host tidies its
/// memory then rather than in the middle of play. What tidying means is the host's business.
/// </summary>
public interface IQuietMoments
{
    void Reached();
}

/// <summary>
/// What any host does at a quiet moment: collects every generation, compacted. A game makes a couple of MB of
/// garbage and the young generations' budget follows the CPU cache (tens of MB on big machines), so without
/// this the process grows over many games before its first collection; compacting the oldest generation
/// drops what a game promoted and then let go, and the heap's emptied space goes back to the system. About
/// 2 ms for a heap of a few MB.
/// </summary>
public sealed class CollectingQuietMoments : IQuietMoments
{
    public int Count { get; private set; }

    public void Reached()
    {
        Count++;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
