using System.Text.Json.Serialization;
using CommonKit.Persistence;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Storage;

namespace Ostrel.Application;

/// <summary>
/// The per-application credentials, from the configuration asset "Settings" shipped with the game.
/// They are settings, not diagnostics: nothing logs them.
/// </summary>
public sealed class Settings
{
    public const string AssetName = "Settings";

    [JsonInclude, JsonPropertyName("_adMediationSdkKey"), JsonPropertyOrder(0)]
    internal string _adMediationSdkKey = "";

    [JsonInclude, JsonPropertyName("_attributionAndroidToken"), JsonPropertyOrder(1)]
    internal string _attributionAndroidToken = "";

    /// <summary>
    /// The run's loaded asset; null while there is none (the load is tried again on the next access).
    /// Pointing the run's resources elsewhere loads it again from there.
    /// </summary>
    public static Settings? Instance
    {
        get
        {
            var loaded = RunState.Get<Loaded>();
            var root = PackagedResources.Root;
            if (loaded.Settings is null || loaded.Root != root)
            {
                loaded.Settings = PackagedResources.Load(AssetName, PrefsJson.TypeInfo<Settings>());
                loaded.Root = root;
            }

            return loaded.Settings;
        }
    }

    public string AdMediationSdkKey => _adMediationSdkKey;

    public string AttributionAndroidToken => _attributionAndroidToken;

    public override string ToString() => nameof(Settings);

    private sealed class Loaded
    {
        public string? Root { get; set; }

        public Settings? Settings { get; set; }
    }
}
