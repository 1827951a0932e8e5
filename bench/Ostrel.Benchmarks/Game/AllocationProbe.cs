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
    /// Whole games by the session driver, the first two as a warm-up: the managed bytes of each swipe (from
    /// the frame its key went down until the board waits again) and of each game start (from the click on
    /// Retry until the new board waits), with the frame systems they were spent in.
    /// </summary>
    public static void Swipes(int games)
    {
        using var game = new WaitingGame(start: false);
        var host = game.Host;
        var driver = new GameSessionDriver(games + 2);
        PuzzleViewPresenter? puzzle = null;
        var perSwipe = new List<long>();
        var perStart = new List<long>();
        var probes = Wrap(host.Context.Loop);
        var atMark = new long[probes.Count];
        var examples = new List<string>();
        var wasWaiting = false;
        var inStart = false;
        var mark = 0L;
        host.BeforeFrame += frame =>
        {
            var now = GC.GetAllocatedBytesForCurrentThread();
            puzzle ??= host.World.FindFirst<GameSceneLifeTimeScope>()?.Resolve<PuzzleViewPresenter>();
            var waiting = puzzle?.IsWaitingForInput ?? false;
            var measuring = driver.GameOvers.Count >= 2;
            if (waiting && !wasWaiting && measuring)
            {
                // A swipe (or a start) has just run to its end.
                (inStart ? perStart : perSwipe).Add(now - mark);
                if (!inStart && now > mark)
                {
                    // Where an allocating swipe spent its bytes, system by system.
                    var parts = new List<string>();
                    for (var i = 0; i < probes.Count; i++)
                    {
                        var spent = probes[i].Bytes - atMark[i];
                        if (spent > 0)
                        {
                            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{probes[i].Inner.GetType().Name}/{probes[i].Order}={spent}"));
                        }
                    }

                    // The last few: the first ones after the warm-up may still be growing a pool.
                    if (examples.Count >= 12)
                    {
                        examples.RemoveAt(0);
                    }

                    examples.Add(string.Create(CultureInfo.InvariantCulture, $"{now - mark}: {string.Join(' ', parts)}"));
                }

                inStart = false;
            }

            var starts = driver.GameStarts.Count;
            driver.BeforeFrame(host.World, frame);
            driver.Feed(InputDevices.Current, frame);
            if (driver.GameStarts.Count > starts && measuring)
            {
                inStart = true;
                mark = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (waiting && !inStart)
            {
                // The swipe's frame is the one about to run from a waiting board: count from its start.
                mark = GC.GetAllocatedBytesForCurrentThread();
                for (var i = 0; i < probes.Count; i++)
                {
                    atMark[i] = probes[i].Bytes;
                }
            }

            if (driver.GameOvers.Count == 2 && perSwipe.Count == 0 && perStart.Count == 0)
            {
                foreach (var probe in probes)
                {
                    probe.Reset();
                }
            }

            wasWaiting = waiting;
        };
        using var sampler = new AllocationSampler();
        host.RunUntil(() => driver.Finished, 400_000);
        perSwipe.Sort();
        perStart.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{games} games after 2 warm-up games: {perSwipe.Count} swipes, bytes per swipe min {perSwipe[0]} median {perSwipe[perSwipe.Count / 2]} max {perSwipe[^1]}, mean {perSwipe.Average():F0}"));
        var allocating = perSwipe.FindAll(b => b > 0);
        if (allocating.Count > 0)
        {
            // The few swipes that allocate at all: a game's last swipe (its end), a buffer growing.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {allocating.Count} swipes allocated: {string.Join(' ', allocating.Take(20))}{(allocating.Count > 20 ? " ..." : "")}"));
        }

        foreach (var example in examples)
        {
            Console.WriteLine("    " + example);
        }

        if (perStart.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {perStart.Count} game starts, bytes per start min {perStart[0]} median {perStart[perStart.Count / 2]} max {perStart[^1]}"));
        }

        foreach (var probe in probes)
        {
            if (probe.Bytes > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {probe.Inner.GetType().FullName} (order {probe.Order}): {probe.Bytes} bytes in {probe.Frames} frames"));
            }
        }

        foreach (var (type, samples) in sampler.Types.Take(12))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  sampled {samples}: {type}"));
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
        foreach (var (type, samples) in sampler.Types.Take(15))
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
}
