// IDE1006: the kit names its one static field plugin.
#pragma warning disable IDE1006

namespace LumetKit.Native;

/// <summary>The kit's device services, forwarded to the plugin of the platform the game runs on.</summary>
public static class NativeUtils
{
    public enum FeedbackType
    {
        ImpactLight = 0,
        ImpactMedium = 1,
        ImpactHeavy = 2,
        NotificationSuccess = 3,
        NotificationWarning = 4,
        NotificationError = 5,
        Selection = 6,
    }

    // Android builds install NativeUtilsPlugin_Android over the engine's Java bridge; the desktop has no vibrator.
    // The installed plugin belongs to the run.
    internal static NativeUtilsPlugin Plugin => Ostrel.Engine.Hosting.RunState.Get<Installed>().Plugin;

    public static string GetDataDirectory() => Plugin.GetDataDirectory();

    public static string GetCacheDirectory() => Plugin.GetCacheDirectory();

    public static string GetVersion() => Plugin.GetVersion();

    public static string GetBuildNumber() => Plugin.GetBuildNumber();

    public static int GetWidth() => Plugin.GetWidth();

    public static int GetHeight() => Plugin.GetHeight();

    public static float GetScale() => Plugin.GetScale();

    public static float GetSafeAreaTop() => Plugin.GetSafeAreaTop();

    public static float GetSafeAreaBottom() => Plugin.GetSafeAreaBottom();

    public static void ShowWebView(string url) => Plugin.ShowWebView(url);

    public static string GetLanguage() => Plugin.GetLanguage();

    public static void OpenReview() => Plugin.OpenReview();

    public static void OpenReviewDialog() => Plugin.OpenReviewDialog();

    public static void Alert(string title, string message) => Plugin.Alert(title, message);

    public static bool IsHapticFeedbackSupported() => Plugin.IsHapticFeedbackSupported();

    public static void HapticFeedback(FeedbackType type) => Plugin.HapticFeedback(type);

    /// <summary>Installs the platform's Plugin (an Android host, or a test).</summary>
    public static void UsePlugin(NativeUtilsPlugin platformPlugin)
    {
        ArgumentNullException.ThrowIfNull(platformPlugin);
        Ostrel.Engine.Hosting.RunState.Get<Installed>().Plugin = platformPlugin;
    }

    private sealed class Installed
    {
        public NativeUtilsPlugin Plugin { get; set; } = new NativeUtilsPlugin_Stub();
    }
}
