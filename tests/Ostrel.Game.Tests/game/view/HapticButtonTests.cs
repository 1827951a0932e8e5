using LumetKit.Native;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Tests.kit.native;
using Ostrel.Presentation;
using static LumetKit.Native.NativeUtils;

namespace Ostrel.Game.Tests.game.view;

public sealed class HapticButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeJavaBridge _device = new() { ApiLevel = 25 };

    public HapticButtonTests() => NativeUtils.UsePlugin(new NativeUtilsPlugin_Android(_device));

    public void Dispose()
    {
        NativeUtils.ResetForTests();
        _host.Dispose();
    }

    /// <summary>What the UI's pointer dispatch does: every click handler on the clicked object hears the click.</summary>
    private static void Click(SceneObject target)
    {
        var handlers = new List<IPointerClickHandler>();
        target.GetComponents(handlers);
        foreach (var handler in handlers)
        {
            handler.OnPointerClick();
        }
    }

    [Fact]
    public void A_click_plays_the_configured_kind_and_an_unset_button_a_medium_impact()
    {
        var unset = new SceneObject("Start");
        unset.AddComponent<HapticButton>();
        var heavy = new SceneObject("Retry");
        heavy.AddComponent<HapticButton>().Type = FeedbackType.ImpactHeavy;

        Click(unset);
        Click(heavy);
        Click(heavy);

        Assert.Equal(["vibrate(5L)", "vibrate(10L)", "vibrate(10L)"], _device.Vibrations);
    }

    [Fact]
    public void The_desktop_plugin_is_the_stub_which_supports_no_haptics()
    {
        NativeUtils.ResetForTests();
        var button = new SceneObject("Start");
        button.AddComponent<HapticButton>().Type = FeedbackType.NotificationError;
        Click(button);
        Assert.IsType<NativeUtilsPlugin_Stub>(NativeUtils.Plugin);
        Assert.False(NativeUtils.IsHapticFeedbackSupported());
    }
}
