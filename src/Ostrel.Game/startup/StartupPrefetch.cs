using CommonKit.Infrastructure;
using CommonKit.Persistence;

namespace Ostrel.Application;

/// <summary>
/// Makes, on a worker thread, the serializer's metadata for what the start-up reads before the first frame
/// (the packaged <see cref="Settings"/>, the player's record), while the program waits for its window. The
/// shared options keep it, so those reads find it made: about half of the start-up hooks' time otherwise.
/// Skipping it changes nothing but the time; a failure here is left for the real read to report.
/// </summary>
public static class StartupPrefetch
{
    private static readonly Type[] ReadBeforeTheFirstFrame = [typeof(Settings), typeof(PlayerInfoRepository)];

    public static void Begin()
    {
        // Reflection over the types only, no game state: the options' cache is made for use from any thread.
        var worker = new Thread(Prepare) { IsBackground = true, Name = "start-up prefetch" };
        worker.Start();
    }

    private static void Prepare()
    {
        foreach (var type in ReadBeforeTheFirstFrame)
        {
            try
            {
                PrefsJson.Options.GetTypeInfo(type);
            }
#pragma warning disable CA1031 // The frame thread's own read of the type says what is wrong with it.
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
    }
}
