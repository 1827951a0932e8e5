using System.Globalization;
using System.Text;
using Ostrel.Desktop;
using Ostrel.Game.Application;
using Ostrel.Game.Presentation;
using Ostrel.Sessions;

namespace Ostrel.FrameTime;

/// <summary>
/// The real program's game scene played live by the session driver: PLAY, an arrow key every 16 frames,
/// Retry after each result, for <c>games</c> games, frame pacing lifted and game time stepped 1/60 s a frame. Besides the frame times it
/// notes resident memory as each game starts and the bytes allocated in frames spent waiting for a swipe.
/// </summary>
internal static class GameRun
{
    private const int MaxFrames = 200_000;

    public static string Run(int width, int height, bool msaa, int games, int warmUp)
    {
        var samples = new FrameSamples(warmUp, MaxFrames);
        var driver = new GameSessionDriver(games);
        var startMemory = new List<double>(games);
        PuzzleViewPresenter? puzzle = null;
        var wasWaiting = false;
        var lastAllocated = 0L;
        var waitingBytes = 0L;
        var waitingFrames = 0;
        var waitingAllocatingFrames = 0;
        var playingMemory = 0.0;

        // From the end of the first game to the last: bytes of every thread against the frame thread's, per swipe.
        var swipes = 0;
        var threadAtStart = 0L;
        var totalAtStart = 0L;
        var threadAtEnd = 0L;
        var totalAtEnd = 0L;
        var data = Directory.CreateTempSubdirectory("ostrel-frametime-").FullName;
        var code = DesktopApp.Run(
            new DesktopOptions { Scene = "game", Width = width, Height = height, Msaa = msaa, DataDirectory = data, Seed = 11 },
            host =>
            {
                host.FramePacing.TargetFrameRate = 0;
                host.WaitWhenIdle = false;

                // Game time as on the headless host, so the session plays the same moves at any frame rate.
                host.FixedDeltaTime = 1f / 60f;
                var devices = host.Devices;
                var world = host.Context.World;
                host.BeforeFrame += frame =>
                {
                    samples.Mark();
                    var allocated = GC.GetAllocatedBytesForCurrentThread();
                    puzzle ??= world.FindFirst<GameSceneLifeTimeScope>()?.Resolve<PuzzleViewPresenter>();
                    var waiting = puzzle?.IsWaitingForInput ?? false;

                    // The last frame began and ended waiting: what it allocated was spent waiting.
                    if (waiting && wasWaiting && frame > warmUp)
                    {
                        waitingBytes += allocated - lastAllocated;
                        waitingFrames++;

                        // A one-off (a save's continuation landing here) shows as one frame, a leak as all of them.
                        waitingAllocatingFrames += allocated > lastAllocated ? 1 : 0;
                    }

                    if (wasWaiting && !waiting && totalAtStart != 0)
                    {
                        swipes++;
                    }

                    wasWaiting = waiting;
                    if (driver.Finished)
                    {
                        if (totalAtEnd == 0)
                        {
                            threadAtEnd = GC.GetAllocatedBytesForCurrentThread();
                            totalAtEnd = GC.GetTotalAllocatedBytes(precise: true);
                        }

                        host.RequestClose();
                        return;
                    }

                    var overs = driver.GameOvers.Count;
                    driver.BeforeFrame(world, frame);
                    if (driver.GameOvers.Count > overs)
                    {
                        if (totalAtStart == 0)
                        {
                            threadAtStart = GC.GetAllocatedBytesForCurrentThread();
                            totalAtStart = GC.GetTotalAllocatedBytes(precise: true);
                        }

                        // The window closes before the run returns, so resident memory is read here, in play.
                        playingMemory = Environment.WorkingSet / (1024.0 * 1024.0);
                        Console.Error.WriteLine($"game {overs + 1} over at frame {frame - 1}");
                    }
                    if (startMemory.Count < driver.GameStarts.Count && frame == driver.GameStarts[startMemory.Count])
                    {
                        startMemory.Add(Environment.WorkingSet / (1024.0 * 1024.0));
                        Console.Error.WriteLine($"game start at frame {frame}: rss {Environment.WorkingSet >> 20} MB, managed heap {GC.GetTotalMemory(false) >> 20} MB, gen0 collections {GC.CollectionCount(0)}");
                    }

                    driver.Feed(devices, frame);
                    lastAllocated = GC.GetAllocatedBytesForCurrentThread();
                };
            });
        if (code != 0 || !driver.Finished)
        {
            throw new InvalidOperationException($"the game run ended with exit code {code} after {driver.GameOvers.Count} of {games} games");
        }

        var starts = new StringBuilder();
        foreach (var mb in startMemory)
        {
            starts.Append(starts.Length == 0 ? string.Empty : "/").Append(mb.ToString("F1", CultureInfo.InvariantCulture));
        }

        var perWaitingFrame = waitingBytes / (double)Math.Max(1, waitingFrames);
        var perSwipeFrameThread = (threadAtEnd - threadAtStart) / (double)Math.Max(1, swipes);
        var perSwipeOtherThreads = (totalAtEnd - totalAtStart - (threadAtEnd - threadAtStart)) / (double)Math.Max(1, swipes);
        return samples.Summary($"game msaa={(msaa ? "on" : "off")} games={games}", playingMemory)
            + string.Create(CultureInfo.InvariantCulture, $" waiting_frames={waitingFrames} waiting_alloc_bytes_per_frame={perWaitingFrame:F0} waiting_frames_that_allocated={waitingAllocatingFrames} rss_at_game_starts_mb={starts} swipes_after_first_game={swipes} frame_thread_bytes_per_swipe={perSwipeFrameThread:F0} other_threads_bytes_per_swipe={perSwipeOtherThreads:F0}");
    }
}
