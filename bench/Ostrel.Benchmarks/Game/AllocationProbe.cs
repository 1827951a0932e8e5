using System.Globalization;
using System.Reflection;
using Ostrel.Engine.Input;
using Ostrel.Engine.Loop;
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
