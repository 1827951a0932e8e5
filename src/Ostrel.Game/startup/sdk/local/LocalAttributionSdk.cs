using Ostrel.Engine.Logging;

namespace Ostrel.Service;

/// <summary>Attribution kept on this machine: remembers its configuration and reports nothing anywhere.</summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    public AttributionConfig? Config { get; private set; }

    public void Start(AttributionConfig config)
    {
        Config = config;
        Log.Info($"attribution: started locally ({config.Environment})");
    }
}
