/*
 * Checks that the settings asset shipped with the game loads, has both values filled in, and gives
 * the same object on a second access.
 */
using Ostrel.Application;
using Ostrel.Engine.Storage;

namespace Ostrel.Game.Tests.Startup;

public sealed class SettingsTests
{
    public SettingsTests() => PackagedResources.ResetRoot();

    [Fact]
    public void The_settings_asset_ships_with_the_game_with_both_values_set()
    {
        var settings = Settings.Instance;
        Assert.NotNull(settings);
        Assert.NotEmpty(settings.AdMediationSdkKey);
        Assert.NotEmpty(settings.AttributionAndroidToken);
        Assert.Same(settings, Settings.Instance);
    }
}
