using LumetKit.Native;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;

namespace Ostrel.Presentation;

/// <summary>Gives a haptic pulse of its kind on every click of the button it sits on.</summary>
public sealed class HapticButton : Component, IPointerClickHandler
{
    private NativeUtils.FeedbackType _type = NativeUtils.FeedbackType.ImpactMedium;

    /// <summary>The kind of pulse; set when the scene is built.</summary>
    public NativeUtils.FeedbackType Type
    {
        get => _type;
        set => _type = value;
    }

    public void OnPointerClick() => NativeUtils.HapticFeedback(_type);
}
