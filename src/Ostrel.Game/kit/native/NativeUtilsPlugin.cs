/*
 * NativeUtils forwards its device calls through this contract to whichever implementation is
 * installed for the run, the stub until UsePlugin replaces it; a member added here needs a body in
 * both the Android and the stub class.
 */
namespace LumetKit.Native;

/// <summary>The device plugin behind <see cref="NativeUtils"/>.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1715:Identifiers should have correct prefix", Justification = "The kit names its plugin contract without a prefix.")]
public interface NativeUtilsPlugin
{
    string GetDataDirectory();

    string GetCacheDirectory();

    string GetVersion();

    string GetBuildNumber();

    int GetWidth();

    int GetHeight();

    float GetScale();

    float GetSafeAreaTop();

    float GetSafeAreaBottom();

    void ShowWebView(string url);

    string GetLanguage();

    void OpenReview();

    void OpenReviewDialog();

    void Alert(string title, string message);

    bool IsHapticFeedbackSupported();

    void HapticFeedback(NativeUtils.FeedbackType type);
}
