/*
 * Checks which vibrator call the Android plugin makes for each feedback kind and API level. Every
 * test hands the plugin a FakeJavaBridge with a chosen level, calls HapticFeedback and compares
 * the logged lines exactly, so durations, argument types and the overload all count.
 */
using LumetKit.Native;
using static LumetKit.Native.NativeUtils;

namespace Ostrel.Game.Tests.Kit.Native;

public sealed class NativeUtilsPluginAndroidTests
{
    /// <summary>
    /// JNI signature of the vibrate overload that takes an effect object. It appears in the
    /// expected text only from level 26 on.
    /// </summary>
    private const string Effect = "(Landroid/os/VibrationEffect;)V";

    /// <summary>
    /// Level 25 expects direct vibrate calls and level 26 the same timings wrapped in an effect;
    /// the row with 33 shows that later levels take the effect route too. In a pattern, waits and
    /// pulses alternate in milliseconds, so [0 5 100 5] is two 5 ms pulses 100 ms apart. The -1
    /// means no repeat after a pattern, but default amplitude in oneShot.
    /// </summary>
    [Theory]
    [InlineData(FeedbackType.ImpactLight, 25, "vibrate(1L)")]
    [InlineData(FeedbackType.ImpactMedium, 25, "vibrate(5L)")]
    [InlineData(FeedbackType.ImpactHeavy, 25, "vibrate(10L)")]
    [InlineData(FeedbackType.Selection, 25, "vibrate(1L)")]
    [InlineData(FeedbackType.NotificationSuccess, 25, "vibrate([0 5 100 5],-1)")]
    [InlineData(FeedbackType.NotificationWarning, 25, "vibrate([0 5 200 5],-1)")]
    [InlineData(FeedbackType.NotificationError, 25, "vibrate([0 5 50 5 50 5],-1)")]
    [InlineData(FeedbackType.ImpactLight, 26, "vibrate" + Effect + "(oneShot(1L,-1))")]
    [InlineData(FeedbackType.ImpactMedium, 26, "vibrate" + Effect + "(oneShot(5L,-1))")]
    [InlineData(FeedbackType.ImpactHeavy, 33, "vibrate" + Effect + "(oneShot(10L,-1))")]
    [InlineData(FeedbackType.Selection, 26, "vibrate" + Effect + "(oneShot(1L,-1))")]
    [InlineData(FeedbackType.NotificationSuccess, 26, "vibrate" + Effect + "(waveform([0 5 100 5],-1))")]
    [InlineData(FeedbackType.NotificationWarning, 26, "vibrate" + Effect + "(waveform([0 5 200 5],-1))")]
    [InlineData(FeedbackType.NotificationError, 26, "vibrate" + Effect + "(waveform([0 5 50 5 50 5],-1))")]
    public void Each_kind_plays_its_pulse_by_the_devices_API_level(FeedbackType type, int apiLevel, string vibration)
    {
        var device = new FakeJavaBridge { ApiLevel = apiLevel };
        new NativeUtilsPlugin_Android(device).HapticFeedback(type);
        Assert.Equal([vibration], device.Vibrations);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(100)]
    public void A_kind_outside_the_table_plays_nothing(int value)
    {
        // The fake's default level of 26 is used here, so the empty log covers the effect route.
        var device = new FakeJavaBridge();
        new NativeUtilsPlugin_Android(device).HapticFeedback((FeedbackType)value);
        Assert.Empty(device.Vibrations);
    }

    [Fact]
    public void The_API_level_is_read_anew_on_every_pulse()
    {
        var device = new FakeJavaBridge { ApiLevel = 25 };
        var plugin = new NativeUtilsPlugin_Android(device);
        plugin.HapticFeedback(FeedbackType.ImpactMedium);
        // The same plugin instance is kept while the device's level changes; a level cached at
        // construction or on the first pulse would repeat "vibrate(5L)".
        device.ApiLevel = 26;
        plugin.HapticFeedback(FeedbackType.ImpactMedium);
        Assert.Equal(["vibrate(5L)", "vibrate" + Effect + "(oneShot(5L,-1))"], device.Vibrations);
        Assert.True(plugin.IsHapticFeedbackSupported());
        Assert.False(new NativeUtilsPlugin_Stub().IsHapticFeedbackSupported());
    }
}
