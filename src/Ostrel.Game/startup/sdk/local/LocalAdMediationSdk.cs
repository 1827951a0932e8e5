using Ostrel.Engine.Logging;

namespace Ostrel.Service;

/// <summary>
/// Ad mediation on this machine: shows no ads, keeps its configuration, and reports its initialisation
/// on the next pass of the main thread's context, after <see cref="InitializeSdk"/> has returned.
/// </summary>
public sealed class LocalAdMediationSdk : IAdMediationSdk
{
    public event Action<AdMediationConfiguration>? OnSdkInitializedEvent;

    public string SdkKey { get; private set; } = "";

    public string UserId { get; private set; } = "";

    public bool VerboseLogging { get; private set; }

    public bool IsInitialized { get; private set; }

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void SetUserId(string userId) => UserId = userId;

    public void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    public void InitializeSdk()
    {
        var context = SynchronizationContext.Current ?? new SynchronizationContext();
        context.Post(static state => ((LocalAdMediationSdk)state!).RaiseInitialized(), this);
    }

    private void RaiseInitialized()
    {
        IsInitialized = true;
        if (VerboseLogging)
        {
            Log.Info("ad mediation: initialised locally, no ads");
        }

        OnSdkInitializedEvent?.Invoke(new AdMediationConfiguration(IsSuccessfullyInitialized: true, CountryCode: ""));
    }
}
