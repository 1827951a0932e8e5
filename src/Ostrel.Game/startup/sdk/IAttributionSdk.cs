namespace Ostrel.Service;

/// <summary>The attribution SDK: started once with its configuration.</summary>
public interface IAttributionSdk
{
    void Start(AttributionConfig config);
}

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}

/// <summary>What the attribution SDK is started with. The token is a setting: never log it.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment)
{
    public string AppToken { get; } = appToken;

    public AttributionEnvironment Environment { get; } = environment;

    public bool SendInBackground { get; set; }

    public override string ToString() => $"AttributionConfig({Environment}, send in background {SendInBackground})";
}
