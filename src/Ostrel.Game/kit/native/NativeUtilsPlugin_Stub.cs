/*
 * Answers the device calls from what .NET and the engine's Screen offer, and does nothing for web
 * view, review, alert and haptics, so callers need no platform check.
 */
using System.Globalization;
using Ostrel.Engine.UI;

namespace LumetKit.Native;

/// <summary>The plugin of platforms without the kit's device services: no haptics, plain answers.</summary>
public sealed class NativeUtilsPlugin_Stub : NativeUtilsPlugin
{
    /// <summary>
    /// Only composes the path; the directory is not created here.
    /// </summary>
    public string GetDataDirectory() => Path.Combine(Path.GetTempPath(), "Ostrel");

    public string GetCacheDirectory() => Path.GetTempPath();

    public string GetVersion() => typeof(NativeUtilsPlugin_Stub).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public string GetBuildNumber() => typeof(NativeUtilsPlugin_Stub).Assembly.GetName().Version?.Revision.ToString(CultureInfo.InvariantCulture) ?? "0";

    public int GetWidth() => Screen.Width;

    public int GetHeight() => Screen.Height;

    public float GetScale() => 1f;

    public float GetSafeAreaTop() => 0f;

    public float GetSafeAreaBottom() => 0f;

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

    public bool IsHapticFeedbackSupported() => false;

    public void HapticFeedback(NativeUtils.FeedbackType type)
    {
    }
}
