using Ostrel.Engine.Storage;

namespace Ostrel.Service;

/// <summary>
/// The SDKs the game talks to, by role. Each defaults to this game's local implementation (events go to
/// the player-readable <c>events.jsonl</c> in the data folder); tests and other builds install their own
/// before start-up.
/// </summary>
public static class Sdks
{
    private static EventLogFile? _eventLog;
    private static IAttributionSdk? _attribution;
    private static IEventAnalyticsSdk? _eventAnalytics;
    private static IProgressionAnalyticsSdk? _progressionAnalytics;
    private static ISocialSdk? _social;
    private static IAdMediationSdk? _adMediation;

    public static IAttributionSdk Attribution
    {
        get => _attribution ??= new LocalAttributionSdk();
        set => _attribution = value;
    }

    public static IEventAnalyticsSdk EventAnalytics
    {
        get => _eventAnalytics ??= new LocalEventAnalyticsSdk(EventLog);
        set => _eventAnalytics = value;
    }

    public static IProgressionAnalyticsSdk ProgressionAnalytics
    {
        get => _progressionAnalytics ??= new LocalProgressionAnalyticsSdk(EventLog);
        set => _progressionAnalytics = value;
    }

    public static ISocialSdk Social
    {
        get => _social ??= new LocalSocialSdk();
        set => _social = value;
    }

    public static IAdMediationSdk AdMediation
    {
        get => _adMediation ??= new LocalAdMediationSdk();
        set => _adMediation = value;
    }

    /// <summary>True in a debug build: the attribution SDK then runs in its sandbox.</summary>
    public static bool IsDebugBuild { get; set; } = DefaultIsDebugBuild;

    /// <summary>The machine's own identifier where the system has one; null otherwise.</summary>
    public static Func<string?> MachineIdentifier { get; set; } = Ostrel.Application.MachineIdentity.Read;

    /// <summary>The local analytics SDKs' event file, in the data folder of the current store.</summary>
    public static EventLogFile EventLog => _eventLog ??= new EventLogFile(static () => Preferences.Current.Folder, static () => Preferences.Current.IsReadOnly);

    private static bool DefaultIsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Back to the local implementations and the build's own settings.</summary>
    public static void UseLocal()
    {
        _eventLog = null;
        _attribution = null;
        _eventAnalytics = null;
        _progressionAnalytics = null;
        _social = null;
        _adMediation = null;
        IsDebugBuild = DefaultIsDebugBuild;
        MachineIdentifier = Ostrel.Application.MachineIdentity.Read;
    }
}
