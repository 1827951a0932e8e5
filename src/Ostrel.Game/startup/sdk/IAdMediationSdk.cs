namespace Ostrel.Service;

/// <summary>The ad-mediation SDK's record of a finished initialisation.</summary>
public sealed record AdMediationConfiguration(bool IsSuccessfullyInitialized, string CountryCode);

/// <summary>The ad-mediation SDK. It raises <see cref="OnSdkInitializedEvent"/> after <see cref="InitializeSdk"/> has returned.</summary>
public interface IAdMediationSdk
{
    event Action<AdMediationConfiguration>? OnSdkInitializedEvent;

    void SetSdkKey(string sdkKey);

    void SetUserId(string userId);

    void SetVerboseLogging(bool enabled);

    void InitializeSdk();
}
