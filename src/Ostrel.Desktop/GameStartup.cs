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
    /// <summary>Installs the opened store, which the caller closes (and so unlocks) when the program ends.</summary>
    public static void Run(PreferenceStore store, DesktopOptions options)
    {
        Preferences.Install(store);
        InputSettings.KeyboardSwipes = options.KeyboardSwipes;

        var hooks = BeforeFirstSceneAttribute.RunAll(typeof(ApplicationInitializer).Assembly);
        Log.Info($"Ostrel: {hooks} start-up hook(s) ran");

        // Start-up seeds the engine's generator afresh; a given seed wins for reproducible runs.
        if (options.Seed is { } seed)
        {
            EngineRandom.InitState(seed);
            SeedSource.InitState(seed);
        }
    }
}
