/*
 * Sets frame pacing and the random seed synchronously, then starts a chain of SDK start-ups that
 * nothing awaits. The chain runs attribution, event analytics, progression analytics, social and
 * ad mediation in that order; the last two turn an SDK callback into an awaitable task. An
 * exception in one step ends the chain, so the later SDKs do not start. The first step needs the
 * settings, and so does ad mediation, which also reads or creates the stored user identifier.
 */
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Randomness;
using Ostrel.Engine.Scene;
using Ostrel.Engine.Storage;
using Ostrel.Engine.Tasks;
using Ostrel.Service;

namespace Ostrel.Application;

/// <summary>
/// Runs once before the first scene: frame pacing, the engine's random seed, and the SDKs, which come up
/// while the game already runs.
/// </summary>
public static class ApplicationInitializer
{
    public const string UserIdKey = "MaxSdkUserId";
    public const int TargetFrameRate = 60;

    [BeforeFirstScene]
    private static void OnBeforeSceneLoad(EngineContext? run)
    {
        // A null run and a host without the pacing system both end in the warning branch; start-up
        // goes on either way.
        if (run?.TryGetSystem<IFramePacing>() is { } pacing)
        {
            pacing.TargetFrameRate = TargetFrameRate;
            pacing.VSyncCount = 0;
        }
        else
        {
            Log.Warning("start-up: the host offers no frame pacing; frame rate left to the host");
        }

        EngineRandom.InitState(SeedSource.NewRandom().Next());
        // Being async, the method keeps its exceptions in the task instead of throwing them here.
        // Its first three steps still run before this call returns, since nothing is awaited until
        // the social step.
        InitializeSdkAsync().Forget();
    }

    private static async Task InitializeSdkAsync()
    {
        InitializeAttributionSdk();
        InitializeEventAnalyticsSdk();
        InitializeProgressionAnalyticsSdk();
        // The bool result is dropped: ad mediation follows a failed social start too, but only
        // once the social callback has come.
        await InitializeSocialSdkAsync();
        await InitializeAdMediationSdkAsync();
    }

    private static void InitializeAttributionSdk()
    {
        // Missing settings throw here, before the attribution SDK is started.
        var token = RequireSettings().AttributionAndroidToken;
        var environment = Sdks.IsDebugBuild ? AttributionEnvironment.Sandbox : AttributionEnvironment.Production;
        var config = new AttributionConfig(token, environment) { SendInBackground = true };
        Sdks.Attribution.Start(config);
    }

    private static void InitializeEventAnalyticsSdk()
    {
        var sdk = Sdks.EventAnalytics;
        sdk.AttachComponent(new SceneObject(sdk.ObjectName));
        sdk.Initialize();
    }

    private static void InitializeProgressionAnalyticsSdk()
    {
        var sdk = Sdks.ProgressionAnalytics;
        sdk.AttachComponent(new SceneObject(sdk.ObjectName));
        sdk.Initialize();
    }

    private static async Task<bool> InitializeSocialSdkAsync()
    {
        var sdk = Sdks.Social;
        // Created before Init, so the callback can complete it even if it runs inside that call.
        var source = new TaskCompletionSource<bool>();
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            source.TrySetResult(true);
        }
        else
        {
            sdk.Init(InitCallback);
        }

        return await source.Task;

        void InitCallback()
        {
            // A second callback changes nothing, and in particular does not activate the app again.
            if (source.Task.IsCompleted)
            {
                return;
            }

            if (sdk.IsInitialized)
            {
                sdk.ActivateApp();
                source.TrySetResult(true);
            }
            else
            {
                source.TrySetResult(false);
            }
        }
    }

    private static async Task<AdMediationConfiguration> InitializeAdMediationSdkAsync()
    {
        var sdk = Sdks.AdMediation;
        sdk.SetSdkKey(RequireSettings().AdMediationSdkKey);
        sdk.SetUserId(ReadOrCreateUserId());
        sdk.SetVerboseLogging(true);

        // Listen before initialising: an SDK may raise its event inside InitializeSdk, and it raises it once.
        var source = new TaskCompletionSource<AdMediationConfiguration>();
        // TrySetResult ignores a repeated event, where SetResult would throw.
        sdk.OnSdkInitializedEvent += configuration => source.TrySetResult(configuration);
        sdk.InitializeSdk();
        return await source.Task;
    }

    /// <summary>The stored identifier, or on the first start a new one, stored and flushed at once.</summary>
    private static string ReadOrCreateUserId()
    {
        var stored = Preferences.GetString(UserIdKey);
        if (stored.Length != 0)
        {
            return stored;
        }

        // Reached only when nothing is stored, so a later change of SDK key or machine identifier
        // leaves an existing identifier as it is.
        var created = DeviceUserId.Create(RequireSettings().AdMediationSdkKey, Sdks.MachineIdentifier());
        Preferences.SetString(UserIdKey, created);
        Preferences.Save();
        return created;
    }

    private static Settings RequireSettings() =>
        Settings.Instance ?? throw new InvalidOperationException($"start-up: no configuration asset \"{Settings.AssetName}\" among the packaged resources; the SDKs stay off");
}
