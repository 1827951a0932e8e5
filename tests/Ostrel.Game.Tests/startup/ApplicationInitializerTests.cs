/*
 * Runs the game's start-up hook against recording SDKs and checks the journal of their calls, the
 * log, the stored user identifier and the frame pacing. The constructor writes a settings file,
 * points PackagedResources at its folder and installs the fakes; a test then changes what it needs
 * and calls StartUp. The sequence pauses at the social step until CompleteSocialInit is called,
 * but with IsInitialized set it runs through to ad mediation within StartUp. The SDKs, the
 * resource root and the log sinks are reached through static members, so Dispose puts them back.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Ostrel.Application;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Randomness;
using Ostrel.Engine.Storage;
using Ostrel.Game.Tests.Common.Data;
using Ostrel.Service;

namespace Ostrel.Game.Tests.Startup;

public sealed class ApplicationInitializerTests : StoreFixture
{
    /// <summary>
    /// Serves both as a value that must stay out of the log and as the key of the hash in
    /// ExpectedUserId.
    /// </summary>
    private const string AdKey = "ad-key";
    private const string Token = "attr-token";
    private const string Machine = "0123456789abcdef0123456789abcdef";

    private readonly HeadlessHost _host = new();
    private readonly RecordingSdks _sdks = new();
    private readonly FakeFramePacing _pacing = new();
    private readonly MemoryLogSink _log = new();
    private readonly string _resources;

    public ApplicationInitializerTests()
    {
        _resources = Path.Combine(Folder, "resources");
        Directory.CreateDirectory(_resources);
        // Doubled braces stand for single ones in an interpolated string, so the file holds one
        // object with the ad key and the token.
        File.WriteAllText(Path.Combine(_resources, "Settings.json"), $"{{\"_adMediationSdkKey\":\"{AdKey}\",\"_attributionAndroidToken\":\"{Token}\"}}");
        PackagedResources.Root = _resources;
        _host.Context.SetSystem<IFramePacing>(_pacing);
        _sdks.Install();
        // Makes Production the expected attribution environment; the debug test overrides it
        // before its start.
        Sdks.IsDebugBuild = false;
        Sdks.MachineIdentifier = static () => Machine;
        Log.AddSink(_log);
    }

    /// <summary>
    /// HMAC-SHA256 of the machine identifier, keyed with the ad key, in lower-case hex. Its 32
    /// bytes give 64 digits, twice the length of the random identifier.
    /// </summary>
    private static string ExpectedUserId => Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(AdKey), Encoding.UTF8.GetBytes(Machine)));

    public override void Dispose()
    {
        Log.RemoveSink(_log);
        Sdks.UseLocal();
        PackagedResources.ResetRoot();
        _host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// RunAll returns the number of hooks it ran, so a hook that lost its attribute fails here and
    /// not later as a puzzling empty journal.
    /// </summary>
    private static void StartUp() => Assert.Equal(1, BeforeFirstSceneAttribute.RunAll(typeof(ApplicationInitializer)));

    // The program runs the hooks of the one type it names; a hook anywhere else would never run.
    [Fact]
    public void Every_start_up_hook_of_the_game_is_on_the_type_the_program_runs()
    {
        const BindingFlags Everything = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Distinct reduces the hooks to their declaring types: this test fixes where hooks may
        // sit, while the count in StartUp fixes how many run.
        var hooks = typeof(ApplicationInitializer).Assembly.GetTypes()
            .SelectMany(type => type.GetMethods(Everything))
            .Where(method => method.IsDefined(typeof(BeforeFirstSceneAttribute)))
            .Select(method => method.DeclaringType!)
            .Distinct();
        Assert.Equal([typeof(ApplicationInitializer)], hooks);
    }

    [Fact]
    public void The_sequence_runs_in_order_and_waits_only_at_the_social_and_ad_mediation_steps()
    {
        StartUp();
        Assert.Equal((60, 0), (_pacing.TargetFrameRate, _pacing.VSyncCount));
        Assert.Equal(
        [
            $"attribution start {Token} Production background=True",
            "events attach to EventAnalyticsFake",
            "events initialize",
            "progression attach to ProgressionAnalyticsFake",
            "progression initialize",
            "social init",
        ], _sdks.Journal);
        Assert.NotNull(_host.World.Find("EventAnalyticsFake"));
        Assert.NotNull(_host.World.Find("ProgressionAnalyticsFake"));

        // Without the social callback, frames alone must not move the sequence past its six
        // entries.
        _host.Step(5);
        Assert.Equal(6, _sdks.Journal.Count);

        _sdks.CompleteSocialInit();
        // Completion adds five entries, which makes eleven. The ad key and user have to be set
        // before the initialise call.
        Assert.Equal(["social activate", "ads key " + AdKey, "ads user " + ExpectedUserId, "ads verbose True", "ads initialize"], _sdks.Journal[6..]);
        Assert.Equal(1, _sdks.AdMediationListeners);

        // Repeated callbacks must change nothing: the journal stays at eleven entries and the one
        // listener is neither doubled nor removed.
        _sdks.CompleteSocialInit();
        _sdks.RaiseAdMediationInitialized();
        _sdks.RaiseAdMediationInitialized();
        Assert.Equal(11, _sdks.Journal.Count);
        Assert.Equal(1, _sdks.AdMediationListeners);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void An_ad_mediation_SDK_that_is_ready_inside_its_initialise_call_is_heard()
    {
        // With the social SDK ready there is no wait, so the ad mediation step is reached before
        // StartUp returns.
        _sdks.IsInitialized = true;
        _sdks.AdMediationRaisesAtOnce = true;
        StartUp();
        // The SDK raises its event inside the initialise call, so "heard by 1" is possible only if
        // the listener was attached before that call.
        Assert.Equal(["ads initialize", "ads initialized, heard by 1"], _sdks.Journal[^2..]);
    }

    [Fact]
    public void A_debug_build_starts_attribution_in_the_sandbox()
    {
        Sdks.IsDebugBuild = true;
        StartUp();
        Assert.Equal(AttributionEnvironment.Sandbox, _sdks.AttributionConfig!.Environment);
        Assert.True(_sdks.AttributionConfig.SendInBackground);
    }

    [Fact]
    public void An_initialised_social_SDK_is_activated_once_without_an_init_call()
    {
        _sdks.IsInitialized = true;
        StartUp();
        Assert.DoesNotContain("social init", _sdks.Journal);
        Assert.Single(_sdks.Journal, "social activate");
        Assert.Contains("ads initialize", _sdks.Journal);
    }

    [Fact]
    public void A_failed_social_init_sends_no_activation_and_ad_mediation_still_starts()
    {
        // CompleteSocialInit now reports a failure; the last journal entry shows that the sequence
        // went on after it.
        _sdks.SocialInitSucceeds = false;
        StartUp();
        _sdks.CompleteSocialInit();
        Assert.DoesNotContain("social activate", _sdks.Journal);
        Assert.Equal("ads initialize", _sdks.Journal[^1]);
    }

    /// <summary>
    /// The name only labels a failure. The last value says whether the start has to flush the store
    /// once or not at all.
    /// </summary>
    public static TheoryData<string, string?, string?, bool> UserIdCases => new()
    {
        // name, stored before, machine identifier, written at this start
        { "a stored identifier is reused", "stored-id", Machine, false },
        { "an empty stored identifier is replaced", "", Machine, true },
        { "a first start hashes the machine identifier", null, Machine, true },
        { "without a machine identifier a random one is made", null, null, true },
    };

    [Theory]
    [MemberData(nameof(UserIdCases))]
    public void The_user_identifier_is_read_or_created_once_and_stored(string name, string? stored, string? machine, bool written)
    {
        // The planted identifier is flushed before the count is taken, or its write could be
        // counted as one made by the start.
        if (stored is not null)
        {
            Preferences.SetString(ApplicationInitializer.UserIdKey, stored);
            Store.Flush();
        }

        var flushesBefore = Flushes;
        Sdks.MachineIdentifier = () => machine;
        _sdks.IsInitialized = true;
        StartUp();

        var userId = Preferences.GetString(ApplicationInitializer.UserIdKey);
        Assert.Contains("ads user " + userId, _sdks.Journal);
        Assert.True((written ? 1 : 0) == Flushes - flushesBefore, name);
        if (!written)
        {
            Assert.Equal(stored, userId);
        }
        else if (machine is not null)
        {
            Assert.Equal(ExpectedUserId, userId);
        }
        else
        {
            // There is no machine identifier to hash, so only the form of the random one can be
            // checked.
            Assert.Matches("^[0-9a-f]{32}$", userId);
        }

        Assert.DoesNotContain(Machine, userId, StringComparison.Ordinal);

        // The next start uses what was stored and writes nothing.
        Restart();
        // Clearing the journal makes sure the entry found below comes from the second start. The
        // changed machine identifier would give another hash, so an identifier made anew instead
        // of read would show.
        _sdks.Journal.Clear();
        Sdks.MachineIdentifier = static () => "another machine";
        StartUp();
        Assert.Contains("ads user " + userId, _sdks.Journal);
        // Compared with 0 and not with an earlier count, because Restart begins the count again.
        Assert.Equal(0, Flushes);
    }

    [Fact]
    public void A_missing_settings_asset_ends_the_sequence_with_one_log_entry_and_the_game_goes_on()
    {
        File.Delete(Path.Combine(_resources, "Settings.json"));
        StartUp();

        // Without settings no SDK is called at all, not even those that come before the social
        // step.
        Assert.Empty(_sdks.Journal);
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Settings", error.Message, StringComparison.Ordinal);
        // The frame pacing must not depend on the settings: it is set although they could not be
        // read.
        Assert.Equal((60, 0), (_pacing.TargetFrameRate, _pacing.VSyncCount));
        _host.Step(10);
        Assert.Equal(10, _host.FrameCount);
        Assert.Null(Settings.Instance);

        // The asset is looked for again on the next access.
        File.WriteAllText(Path.Combine(_resources, "Settings.json"), "{\"_adMediationSdkKey\":\"k\",\"_attributionAndroidToken\":\"t\"}");
        Assert.Equal("t", Settings.Instance!.AttributionAndroidToken);
    }

    [Fact]
    public void Settings_values_never_appear_in_the_log()
    {
        // Replaces the recording SDKs from the constructor, so the log is checked with the local
        // ones at work. The machine identifier is set again after the switch so that the test does
        // not rely on what UseLocal leaves there.
        Sdks.UseLocal();
        Sdks.MachineIdentifier = static () => Machine;
        StartUp();
        _host.Step(3);
        // Shows that the start got as far as ad mediation; a sequence that stopped early would
        // pass the log check for nothing.
        Assert.True(Sdks.AdMediation is LocalAdMediationSdk { IsInitialized: true });
        Assert.DoesNotContain(_log.Messages, m => m.Contains(AdKey, StringComparison.Ordinal) || m.Contains(Token, StringComparison.Ordinal));
        // The text form is the bare type name, so logging the object itself gives away no value.
        Assert.Equal("Settings", Settings.Instance!.ToString());
    }

    [Fact]
    public void Two_starts_seed_different_engine_random_sequences()
    {
        // Lets both starts run to their end without a callback. A fixed seed would repeat the same
        // eight numbers, while two different seeds have next to no chance of doing so.
        _sdks.IsInitialized = true;
        StartUp();
        var first = Draw();
        StartUp();
        Assert.NotEqual(first, Draw());

        static int[] Draw() => [.. Enumerable.Range(0, 8).Select(_ => EngineRandom.Range(0, int.MaxValue))];
    }
}
