using Ostrel.Engine.Hosting;
using Ostrel.Engine.Storage;

namespace Ostrel.Service;

/// <summary>
/// The SDKs the game talks to, by role. Each defaults to this game's local implementation (events go to
/// the player-readable <c>events.jsonl</c> in the data folder); tests and other builds install their own
/// before start-up. The set belongs to the run (see <see cref="RunState"/>), so runs on two threads never
/// share one.
/// </summary>
public static class Sdks
{
    private static Installed Run => RunState.Get<Installed>();

    public static IAttributionSdk Attribution
    {
        get => Run.Attribution ??= new LocalAttributionSdk();
        set => Run.Attribution = value;
    }

    public static IEventAnalyticsSdk EventAnalytics
    {
        get => Run.EventAnalytics ??= new LocalEventAnalyticsSdk(EventLog);
        set => Run.EventAnalytics = value;
    }

    public static IProgressionAnalyticsSdk ProgressionAnalytics
    {
        get => Run.ProgressionAnalytics ??= new LocalProgressionAnalyticsSdk(EventLog);
        set => Run.ProgressionAnalytics = value;
    }

    public static ISocialSdk Social
    {
        get => Run.Social ??= new LocalSocialSdk();
        set => Run.Social = value;
    }

    public static IAdMediationSdk AdMediation
    {
        get => Run.AdMediation ??= new LocalAdMediationSdk();
        set => Run.AdMediation = value;
    }

    /// <summary>True in a debug build: the attribution SDK then runs in its sandbox.</summary>
    public static bool IsDebugBuild
    {
        get => Run.IsDebugBuild;
        set => Run.IsDebugBuild = value;
    }

    /// <summary>The machine's own identifier where the system has one; null otherwise.</summary>
    public static Func<string?> MachineIdentifier
    {
        get => Run.MachineIdentifier;
        set => Run.MachineIdentifier = value;
    }

    /// <summary>The local analytics SDKs' event file, in <see cref="EventFolder"/>.</summary>
    public static EventLogFile EventLog => Run.EventLog ??= new EventLogFile(static () => Run.EventFolder ?? Preferences.Current.Folder, static () => Preferences.Current.IsReadOnly);

    /// <summary>Where the event file goes; null puts it beside the current store.</summary>
    public static string? EventFolder
    {
        get => Run.EventFolder;
        set => Run.EventFolder = value;
    }

    private static bool DefaultIsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Back to the local implementations and the build's own settings.</summary>
    public static void UseLocal()
    {
        var run = Run;
        run.EventLog = null;
        run.EventFolder = null;
        run.Attribution = null;
        run.EventAnalytics = null;
        run.ProgressionAnalytics = null;
        run.Social = null;
        run.AdMediation = null;
        run.IsDebugBuild = DefaultIsDebugBuild;
        run.MachineIdentifier = Ostrel.Application.MachineIdentity.Read;
    }

    /// <summary>The SDKs of one run.</summary>
    private sealed class Installed
    {
        public EventLogFile? EventLog { get; set; }

        public string? EventFolder { get; set; }

        public IAttributionSdk? Attribution { get; set; }

        public IEventAnalyticsSdk? EventAnalytics { get; set; }

        public IProgressionAnalyticsSdk? ProgressionAnalytics { get; set; }

        public ISocialSdk? Social { get; set; }

        public IAdMediationSdk? AdMediation { get; set; }

        public bool IsDebugBuild { get; set; } = DefaultIsDebugBuild;

        public Func<string?> MachineIdentifier { get; set; } = Ostrel.Application.MachineIdentity.Read;
    }
}
