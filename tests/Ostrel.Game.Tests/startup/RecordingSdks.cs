/*
 * Plays all five SDK roles with one object and writes the calls as text into one journal, so tests
 * can check their order across SDKs. Install puts the object into the Sdks slots, where the code
 * under test finds it. Tests decide when the answers come: the social init waits for
 * CompleteSocialInit, and the ad mediation event is raised by hand or from within InitializeSdk.
 * FakeFramePacing merely holds values for start-up to overwrite.
 */
using Ostrel.Engine.Scene;
using Ostrel.Service;

namespace Ostrel.Game.Tests.Startup;

/// <summary>Fakes of the five SDK roles that write every call, in order, to one journal.</summary>
public sealed class RecordingSdks :
    IAttributionSdk, IEventAnalyticsSdk, IProgressionAnalyticsSdk, ISocialSdk, IAdMediationSdk
{
    private Action? _socialCallback;

    public event Action<AdMediationConfiguration>? OnSdkInitializedEvent;

    public List<string> Journal { get; } = [];

    public AttributionConfig? AttributionConfig { get; private set; }

    /// <summary>
    /// One flag for the whole object. Set before the start, it stands for a social SDK that needs
    /// no init; CompleteSocialInit overwrites it.
    /// </summary>
    public bool IsInitialized { get; set; }

    /// <summary>What the social SDK reports after its init, when <see cref="CompleteSocialInit"/> runs.</summary>
    public bool SocialInitSucceeds { get; set; } = true;

    /// <summary>
    /// The event is null while nobody listens, hence the 0. A handler added twice counts as 2,
    /// which exposes a double subscription.
    /// </summary>
    public int AdMediationListeners => OnSdkInitializedEvent?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// Both analytics roles have members of the same name and signature, so these are implemented
    /// explicitly and each role writes its own prefix.
    /// </summary>
    string IEventAnalyticsSdk.ObjectName => "EventAnalyticsFake";

    string IProgressionAnalyticsSdk.ObjectName => "ProgressionAnalyticsFake";

    public void Install()
    {
        Sdks.Attribution = this;
        Sdks.EventAnalytics = this;
        Sdks.ProgressionAnalytics = this;
        Sdks.Social = this;
        Sdks.AdMediation = this;
    }

    public void Start(AttributionConfig config)
    {
        AttributionConfig = config;
        Journal.Add($"attribution start {config.AppToken} {config.Environment} background={config.SendInBackground}");
    }

    void IEventAnalyticsSdk.AttachComponent(SceneObject sceneObject) => Journal.Add($"events attach to {sceneObject.Name}");

    void IEventAnalyticsSdk.Initialize() => Journal.Add("events initialize");

    public void ProgressionEvent(EventProgressionStatus status, string environment, string stage) =>
        Journal.Add($"events progression {status} {environment} {stage}");

    public void CustomEvent(string name, string value) => Journal.Add($"events custom {name} {value}");

    void IProgressionAnalyticsSdk.AttachComponent(SceneObject sceneObject) => Journal.Add($"progression attach to {sceneObject.Name}");

    void IProgressionAnalyticsSdk.Initialize() => Journal.Add("progression initialize");

    /// <summary>
    /// A null score becomes "none" to keep it apart from a real 0, and the invariant culture keeps
    /// -40 the same text under any current culture.
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string progression01, int? score) =>
        Journal.Add($"progression {status} {progression01} score={(score is { } s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}");

    public void Init(Action onInitComplete)
    {
        Journal.Add("social init");
        // The callback is only kept, not called, so the caller stays waiting until the test
        // completes the init.
        _socialCallback = onInitComplete;
    }

    /// <summary>The social SDK calls back, as it would some frames later.</summary>
    public void CompleteSocialInit()
    {
        // The flag is set first because the callback may read it. Init must have run before, or
        // the callback is still null and this throws; it is kept afterwards, so a second call
        // invokes it again.
        IsInitialized = SocialInitSucceeds;
        _socialCallback!.Invoke();
    }

    public void ActivateApp() => Journal.Add("social activate");

    public void SetSdkKey(string sdkKey) => Journal.Add($"ads key {sdkKey}");

    public void SetUserId(string userId) => Journal.Add($"ads user {userId}");

    public void SetVerboseLogging(bool enabled) => Journal.Add($"ads verbose {enabled}");

    /// <summary>Raises the initialised event inside <see cref="InitializeSdk"/>, as an SDK that is ready at once may.</summary>
    public bool AdMediationRaisesAtOnce { get; set; }

    public void InitializeSdk()
    {
        Journal.Add("ads initialize");
        if (AdMediationRaisesAtOnce)
        {
            // The count is written before the event is raised, so it shows who had subscribed by
            // the time InitializeSdk was called.
            Journal.Add($"ads initialized, heard by {AdMediationListeners}");
            RaiseAdMediationInitialized();
        }
    }

    public void RaiseAdMediationInitialized() =>
        OnSdkInitializedEvent?.Invoke(new AdMediationConfiguration(true, "ZZ"));
}

/// <summary>
/// Starts with values that differ from the 60 and 0 expected after start-up, so a setting that was
/// never made shows.
/// </summary>
public sealed class FakeFramePacing : Ostrel.Engine.Hosting.IFramePacing
{
    public int TargetFrameRate { get; set; } = 30;

    public int VSyncCount { get; set; } = 1;
}
