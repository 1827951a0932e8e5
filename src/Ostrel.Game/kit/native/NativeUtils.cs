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
    private static NativeUtilsPlugin plugin = new NativeUtilsPlugin_Stub();

    public static string GetDataDirectory() => plugin.GetDataDirectory();

    public static string GetCacheDirectory() => plugin.GetCacheDirectory();

    public static string GetVersion() => plugin.GetVersion();

    public static string GetBuildNumber() => plugin.GetBuildNumber();

    public static int GetWidth() => plugin.GetWidth();

    public static int GetHeight() => plugin.GetHeight();

    public static float GetScale() => plugin.GetScale();

    public static float GetSafeAreaTop() => plugin.GetSafeAreaTop();

    public static float GetSafeAreaBottom() => plugin.GetSafeAreaBottom();

    public static void ShowWebView(string url) => plugin.ShowWebView(url);

    public static string GetLanguage() => plugin.GetLanguage();

    public static void OpenReview() => plugin.OpenReview();

    public static void OpenReviewDialog() => plugin.OpenReviewDialog();

    public static void Alert(string title, string message) => plugin.Alert(title, message);

    public static bool IsHapticFeedbackSupported() => plugin.IsHapticFeedbackSupported();

    public static void HapticFeedback(FeedbackType type) => plugin.HapticFeedback(type);

    /// <summary>Installs the platform's plugin (an Android host, or a test).</summary>
    public static void UsePlugin(NativeUtilsPlugin platformPlugin)
    {
        ArgumentNullException.ThrowIfNull(platformPlugin);
        plugin = platformPlugin;
    }

    internal static NativeUtilsPlugin Plugin => plugin;

    internal static void ResetForTests() => plugin = new NativeUtilsPlugin_Stub();
}
