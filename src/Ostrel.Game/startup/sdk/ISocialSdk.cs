namespace Ostrel.Service;

/// <summary>The social SDK: initialised once, then told that the app was activated.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts initialisation; <paramref name="onInitComplete"/> runs on the main thread when it ends, successfully or not.</summary>
    void Init(Action onInitComplete);

    void ActivateApp();
}
