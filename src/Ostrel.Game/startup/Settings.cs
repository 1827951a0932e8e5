using System.Text.Json.Serialization;
using CommonKit.Persistence;
using Ostrel.Engine.Storage;

namespace Ostrel.Application;

/// <summary>
/// The per-application credentials, from the configuration asset "Settings" shipped with the game.
/// They are settings, not diagnostics: nothing logs them.
/// </summary>
public sealed class Settings
{
    public const string AssetName = "Settings";

    private static Settings? _settings;

    [JsonInclude, JsonPropertyName("_adMediationSdkKey"), JsonPropertyOrder(0)]
    private string _adMediationSdkKey = "";

    [JsonInclude, JsonPropertyName("_attributionAndroidToken"), JsonPropertyOrder(1)]
    private string _attributionAndroidToken = "";

    /// <summary>The loaded asset; null while there is none (the load is tried again on the next access).</summary>
    public static Settings? Instance => _settings ??= PackagedResources.Load<Settings>(AssetName, PrefsJson.Options);

    public string AdMediationSdkKey => _adMediationSdkKey;

    public string AttributionAndroidToken => _attributionAndroidToken;

    public override string ToString() => nameof(Settings);

    internal static void ResetForTests() => _settings = null;
}
