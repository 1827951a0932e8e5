using Ostrel.Engine.Logging;

namespace Ostrel.Service;

/// <summary>The social SDK on this machine: initialises at once and counts app activations.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp()
    {
        Activations++;
        Log.Info("social: app activated");
    }
}
