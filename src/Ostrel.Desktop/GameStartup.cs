using Ostrel.Application;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Randomness;
using Ostrel.Engine.Storage;
using Ostrel.Game.Application;

namespace Ostrel.Desktop;

/// <summary>What runs once before the first scene: the player's store, the game's start-up hooks, input choices and seeding.</summary>
internal static class GameStartup
{
    /// <summary>
    /// Installs the opened store, which the caller closes (and so unlocks) when the program ends; the events go to
    /// <paramref name="eventFolder"/>.
    /// </summary>
    public static void Run(PreferenceStore store, DesktopOptions options, string eventFolder)
    {
        if (options.Replay)
        {
            RunForReplay(store, options);
            return;
        }

        Preferences.Install(store);
        Ostrel.Service.Sdks.EventFolder = eventFolder;
        InputSettings.KeyboardSwipes = options.KeyboardSwipes;

        var hooks = BeforeFirstSceneAttribute.RunAll(typeof(ApplicationInitializer));
        Log.Info($"Ostrel: {hooks} start-up hook(s) ran");

        // Start-up seeds the engine's generator afresh; a given seed wins for reproducible runs.
        if (options.Seed is { } seed)
        {
            EngineRandom.InitState(seed);
            SeedSource.InitState(seed);
        }
    }

    /// <summary>
    /// A replay only watches: its store lives in memory (so it neither locks the folder against a game nor
    /// writes to it) and the start-up hooks, which count and report, do not run; it paces frames as they do.
    /// </summary>
    private static void RunForReplay(PreferenceStore store, DesktopOptions options)
    {
        Preferences.Install(store);
        if (EngineContext.Current.TryGetSystem<IFramePacing>() is { } pacing)
        {
            pacing.TargetFrameRate = ApplicationInitializer.TargetFrameRate;
            pacing.VSyncCount = 0;
        }

        if (options.Seed is { } seed)
        {
            SeedSource.InitState(seed);
        }

        EngineRandom.InitState(SeedSource.Next());
    }
}
