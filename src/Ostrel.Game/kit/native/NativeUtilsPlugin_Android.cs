using System.Globalization;
using Ostrel.Engine.UI;

// IDE1006: the plugin's private pulse operations keep the names the kit gives them.
#pragma warning disable IDE1006

namespace LumetKit.Native;

/// <summary>The kit's device services on Android; haptics drive the system vibrator through the Java bridge.</summary>
public sealed class NativeUtilsPlugin_Android(IJavaBridge bridge) : NativeUtilsPlugin
{
    /// <summary>The engine's Android player class, which holds the current activity.</summary>
    public const string PlayerClass = "org.ostrel.engine.OstrelPlayerActivity";

    private const string VibrationEffectClass = "android.os.VibrationEffect";
    private const string VibrateWithEffect = "(Landroid/os/VibrationEffect;)V";
    private const string CreateWaveformSignature = "([JI)Landroid/os/VibrationEffect;";

    /// <summary>The first API level with vibration effects.</summary>
    private const int EffectsApiLevel = 26;

    private static readonly long[] SuccessPattern = [0, 5, 100, 5];
    private static readonly long[] WarningPattern = [0, 5, 200, 5];
    private static readonly long[] ErrorPattern = [0, 5, 50, 5, 50, 5];

    public bool IsHapticFeedbackSupported() => true;

    public void HapticFeedback(NativeUtils.FeedbackType type)
    {
        switch (type)
        {
            case NativeUtils.FeedbackType.ImpactLight:
            case NativeUtils.FeedbackType.Selection:
                hapticFeedbackImpact(1);
                break;
            case NativeUtils.FeedbackType.ImpactMedium:
                hapticFeedbackImpact(5);
                break;
            case NativeUtils.FeedbackType.ImpactHeavy:
                hapticFeedbackImpact(10);
                break;
            case NativeUtils.FeedbackType.NotificationSuccess:
                hapticFeedbackWave(SuccessPattern);
                break;
            case NativeUtils.FeedbackType.NotificationWarning:
                hapticFeedbackWave(WarningPattern);
                break;
            case NativeUtils.FeedbackType.NotificationError:
                hapticFeedbackWave(ErrorPattern);
                break;
        }
    }

    // The game uses only haptics; the other services answer plainly until a game needs them.
    public string GetDataDirectory() => "";

    public string GetCacheDirectory() => "";

    public string GetVersion() => bridge.GetStaticString("android.os.Build$VERSION", "RELEASE");

    public string GetBuildNumber() => bridge.GetStaticInt("android.os.Build$VERSION", "SDK_INT").ToString(CultureInfo.InvariantCulture);

    public int GetWidth() => Screen.Width;

    public int GetHeight() => Screen.Height;

    public float GetScale() => 1f;

    public float GetSafeAreaTop() => Screen.Height - Screen.SafeArea.Y - Screen.SafeArea.Height;

    public float GetSafeAreaBottom() => Screen.SafeArea.Y;

    public void ShowWebView(string url)
    {
    }

    public string GetLanguage() => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    public void OpenReview()
    {
    }

    public void OpenReviewDialog()
    {
    }

    public void Alert(string title, string message)
    {
    }

    private IJavaObject Activity() => bridge.GetStaticObject(PlayerClass, "currentActivity");

    private IJavaObject Vibrator() =>
        Activity().CallObject("getSystemService", bridge.GetStaticString("android.content.Context", "VIBRATOR_SERVICE"));

    // Read on every pulse: the bridge is the only source of truth for the running device.
    private int ApiLevel() => bridge.GetStaticInt("android.os.Build$VERSION", "SDK_INT");

    private void hapticFeedbackImpact(long milliseconds)
    {
        var vibrator = Vibrator();
        if (ApiLevel() < EffectsApiLevel)
        {
            vibrator.Call("vibrate", null, milliseconds);
            return;
        }

        var amplitude = bridge.GetStaticInt(VibrationEffectClass, "DEFAULT_AMPLITUDE");
        var effect = bridge.CallStaticObject(VibrationEffectClass, "createOneShot", null, milliseconds, amplitude);
        vibrator.Call("vibrate", VibrateWithEffect, effect);
    }

    private void hapticFeedbackWave(long[] pattern)
    {
        var vibrator = Vibrator();
        if (ApiLevel() < EffectsApiLevel)
        {
            // The old call takes the pattern and a repeat index; -1 plays it once.
            vibrator.Call("vibrate", null, pattern, -1);
            return;
        }

        var effect = bridge.CallStaticObject(VibrationEffectClass, "createWaveform", CreateWaveformSignature, pattern, -1);
        vibrator.Call("vibrate", VibrateWithEffect, effect);
    }
}
