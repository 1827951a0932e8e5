using System.Globalization;
using System.Reflection;
using Ostrel.Engine.Input;
using Ostrel.Engine.Loop;
using Ostrel.Game.Application;
using Ostrel.Game.Presentation;
using Ostrel.Sessions;

namespace Ostrel.Benchmarks.Game;

/// <summary>
/// Quick checks without BenchmarkDotNet. <c>-- probe [FRAMES]</c> steps the waiting game;
/// <c>-- probe session [GAMES]</c> plays whole games with the session driver. Both print the managed
/// bytes each frame system allocated per frame, so an allocation can be traced to where it happens.
/// </summary>
internal static class AllocationProbe
{
    public static void Waiting(int frames)
    {
        using var game = new WaitingGame();
        var probes = Wrap(game.Host.Context.Loop);
        game.Host.Step(60);
        Measure(probes, "waiting for input", () => game.Host.Step(frames));
    }

    /// <summary>
    /// Whole games by the session driver, the first two as a warm-up, cut into segments: each swipe (from
    /// the frame its key went down until the board waits again), a game's last swipe (from its key until
    /// the frame that began the result screen), the result screen (until the click on Retry) and each game
    /// start (from that click until the new board waits), with the frame systems the bytes were spent in.
    /// </summary>
    public static void Swipes(int games)
    {
        using var game = new WaitingGame(start: false);
        var host = game.Host;
        var driver = new GameSessionDriver(games + 2);
        PuzzleViewPresenter? puzzle = null;
        var probes = Wrap(host.Context.Loop);
        var segments = new Dictionary<Segment, SegmentBytes>();
        foreach (var kind in Enum.GetValues<Segment>())
        {
            segments[kind] = new SegmentBytes(probes.Count);
        }

        var names = Enum.GetNames<Segment>();
        var segment = Segment.Start;
        var measured = false;
        var atMark = new long[probes.Count];
        var mark = 0L;
        var wasWaiting = false;
        using var sampler = new AllocationSampler();
        host.BeforeFrame += frame =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            puzzle ??= host.World.FindFirst<GameSceneLifeTimeScope>()?.Resolve<PuzzleViewPresenter>();
            var waiting = puzzle?.IsWaitingForInput ?? false;
            var overs = driver.GameOvers.Count;
            driver.BeforeFrame(host.World, frame);
            Segment? next = null;
            if (driver.GameOvers.Count > overs)
            {
                // The frame just run began the result screen: the swipe under way was the game's last.
                segment = segment == Segment.Swipe ? Segment.LastSwipe : segment;
                next = Segment.Result;
            }
            else if (segment == Segment.Result && frame == driver.GameStarts[^1])
            {
                next = Segment.Start;
            }
            else if (waiting && segment is Segment.Start or Segment.Swipe)
            {
                // Each frame that leaves the board waiting counts the next swipe afresh; only a swipe that
                // ran (the board was busy) is recorded.
                next = Segment.Swipe;
                measured &= segment != Segment.Swipe || !wasWaiting;
            }

            if (next is { } opened)
            {
                if (measured)
                {
                    segments[segment].Add(now - mark, probes, atMark);
                }

                segment = opened;
                measured = driver.GameOvers.Count >= 2;
                mark = now;
                for (var i = 0; i < probes.Count; i++)
                {
                    atMark[i] = probes[i].Bytes;
                }

                sampler.Phase = measured ? names[(int)segment] : "warm-up";
            }

            driver.Feed(InputDevices.Current, frame);
            wasWaiting = waiting;
        };
        host.RunUntil(() => driver.Finished, 400_000);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{games} games after 2 warm-up games, managed bytes:"));
        foreach (var (kind, bytes) in segments)
        {
            bytes.Print(kind, probes);
        }

        foreach (var ((phase, type), samples) in sampler.Types.Take(30))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  sampled {samples} in {phase}: {type}"));
        }
    }

    public static void Session(int games)
    {
        using var game = new WaitingGame(start: false);
        var host = game.Host;
        var driver = new GameSessionDriver(games);
        var live = new List<string>();
        host.BeforeFrame += frame =>
        {
            driver.BeforeFrame(host.World, frame);
            if (live.Count < driver.GameStarts.Count && frame == driver.GameStarts[live.Count])
            {
                // Live managed memory as each game starts: flat when nothing is kept from game to game.
                live.Add((GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0)).ToString("F2", CultureInfo.InvariantCulture));
            }

            driver.Feed(InputDevices.Current, frame);
        };
        var probes = Wrap(host.Context.Loop);
        var start = host.FrameCount;
        using var sampler = new AllocationSampler();
        Measure(probes, $"{games} games", () => host.RunUntil(() => driver.Finished, 200_000));
        foreach (var ((_, type), samples) in sampler.Types.Take(15))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  sampled {samples}: {type}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ({host.FrameCount - start} frames; live managed MB at each game's start: {string.Join('/', live)})"));
    }

    private static List<Probe> Wrap(FrameLoop loop)
    {
        var phases = (List<(int Order, IFrameSystem System)>[])typeof(FrameLoop)
            .GetField("_phases", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(loop)!;
        var probes = new List<Probe>();
        foreach (var list in phases)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var probe = new Probe(list[i].System, list[i].Order);
                probes.Add(probe);
                list[i] = (list[i].Order, probe);
            }
        }

        return probes;
    }

    private static void Measure(List<Probe> probes, string what, Action run)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var framesBefore = Ostrel.Engine.Loop.Time.FrameCount;
        run();
        var total = GC.GetAllocatedBytesForCurrentThread() - before;
        var frames = Math.Max(1, Ostrel.Engine.Loop.Time.FrameCount - framesBefore);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what}: {total / (double)frames:F1} bytes per frame over {frames} frames"));
        foreach (var probe in probes)
        {
            if (probe.Bytes > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {probe.Inner.GetType().FullName} (order {probe.Order}): {probe.Bytes / (double)frames:F1}, in {probe.Frames} frames"));
            }
        }
    }

    private sealed class Probe(IFrameSystem inner, int order) : IFrameSystem
    {
        public IFrameSystem Inner { get; } = inner;

        public int Order { get; } = order;

        public long Bytes { get; private set; }

        /// <summary>Frames in which the system allocated at all: a handful are events, most of them a per-frame leak.</summary>
        public int Frames { get; private set; }

        public void Reset() => (Bytes, Frames) = (0, 0);

        public void Tick()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Inner.Tick();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Bytes += bytes;
            Frames += bytes > 0 ? 1 : 0;
        }
    }

    private enum Segment
    {
        Start,
        Swipe,
        LastSwipe,
        Result,
    }

    /// <summary>The bytes of each segment of one kind, and where the last few that allocated spent them.</summary>
    private sealed class SegmentBytes(int systems)
    {
        private readonly List<string> _examples = [];

        public List<long> Counts { get; } = [];

        public long[] Systems { get; } = new long[systems];

        public void Add(long bytes, List<Probe> probes, long[] atMark)
        {
            Counts.Add(bytes);
            if (bytes <= 0)
            {
                return;
            }

            var parts = new List<string>();
            for (var i = 0; i < probes.Count; i++)
            {
                var spent = probes[i].Bytes - atMark[i];
                Systems[i] += spent;
                if (spent > 0)
                {
                    parts.Add(string.Create(CultureInfo.InvariantCulture, $"{probes[i].Inner.GetType().Name}/{probes[i].Order}={spent}"));
                }
            }

            // The last few: the first ones after the warm-up may still be growing a pool.
            if (_examples.Count >= 6)
            {
                _examples.RemoveAt(0);
            }

            _examples.Add(string.Create(CultureInfo.InvariantCulture, $"{bytes}: {string.Join(' ', parts)}"));
        }

        public void Print(Segment kind, List<Probe> probes)
        {
            if (Counts.Count == 0)
            {
                return;
            }

            var sorted = Counts.Order().ToList();
            var allocating = sorted.Count(b => b > 0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {kind}: {sorted.Count}, bytes each min {sorted[0]} median {sorted[sorted.Count / 2]} max {sorted[^1]}, mean {sorted.Average():F0}, {allocating} allocated"));
            foreach (var example in _examples)
            {
                Console.WriteLine("      " + example);
            }
        }
    }
}
