/*
 * Checks that clicking a button with a HapticButton plays the matching vibration through the
 * installed native plugin. The constructor installs the Android plugin over a FakeJavaBridge and
 * builds a canvas; AddButton fills half the screen with a button, and Click sends a pointer press
 * and release to that half. The pulses are then read from the fake device's log.
 */
using System.Numerics;
using LumetKit.Native;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;
using Ostrel.Engine.Scene;
using Ostrel.Engine.UI;
using Ostrel.Game.Tests.Kit.Native;
using Ostrel.Presentation;
using static LumetKit.Native.NativeUtils;

namespace Ostrel.Game.Tests.Game.View;

public sealed class HapticButtonTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// API level 25 selects the plain vibrate calls, so the log reads "vibrate(5L)" with no effect
    /// object around the number.
    /// </summary>
    private readonly FakeJavaBridge _device = new() { ApiLevel = 25 };
    private readonly SceneObject _canvas;

    public HapticButtonTests()
    {
        Screen.SetSize(540, 960);
        // The plugin is held in static state, so each test installs its own before any button can
        // be clicked.
        NativeUtils.UsePlugin(new NativeUtilsPlugin_Android(_device));
        _canvas = new SceneObject("Canvas");
        _canvas.AddComponent<RectTransform>().Stretch();
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<GraphicRaycaster>();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>A button filling the left or the right half of the screen.</summary>
    private Button AddButton(string name, bool left, NativeUtils.FeedbackType? type)
    {
        var button = new SceneObject(name);
        button.Transform.SetParent(_canvas.Transform);
        var rect = button.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(left ? 0f : 0.5f, 0f);
        rect.AnchorMax = new Vector2(left ? 0.5f : 1f, 1f);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        button.AddComponent<Image>();
        var control = button.AddComponent<Button>();
        var haptic = button.AddComponent<HapticButton>();
        // A null type leaves the component's default in place, which is how the tests see what an
        // unset button does.
        if (type is { } kind)
        {
            haptic.Type = kind;
        }

        return control;
    }

    private void Click(bool left)
    {
        // Aims at the middle of a half: on the 540 by 960 screen, (135, 480) or (405, 480). Each
        // point lies well inside one button, and the two never overlap.
        var point = new Vector2(left ? Screen.Width * 0.25f : Screen.Width * 0.75f, Screen.Height * 0.5f);
        var devices = _host.Context.GetSystem<InputDevices>();
        devices.PointerDown(point);
        _host.Step();
        devices.PointerUp(point);
        _host.Step();
    }

    [Fact]
    public void A_pointer_click_plays_the_buttons_kind_and_an_unset_button_a_medium_impact()
    {
        var clicks = 0;
        using var subscription = R3.ObservableSubscribeExtensions.Subscribe(AddButton("Start", left: true, type: null).OnClickAsObservable(), _ => clicks++);
        AddButton("Retry", left: false, FeedbackType.ImpactHeavy);
        _host.Step();

        Click(left: true);
        Click(left: false);
        Click(left: false);

        // The unset Start gives 5L, the same as a medium impact, and Retry gives 10L for each of
        // its two clicks. The click counter stays at 1 because only Start is subscribed.
        Assert.Equal(["vibrate(5L)", "vibrate(10L)", "vibrate(10L)"], _device.Vibrations);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_still_gives_its_pulse()
    {
        // Interactable belongs to Button; the pulse comes from HapticButton, which must answer the
        // pointer regardless.
        AddButton("Start", left: true, FeedbackType.Selection).Interactable = false;
        _host.Step();
        Click(left: true);
        Assert.Equal(["vibrate(1L)"], _device.Vibrations);
    }

    [Fact]
    public void The_desktop_plugin_is_the_stub_which_supports_no_haptics()
    {
        // Replaces the Android plugin from the constructor. The fake device is still there to show
        // that no call slipped through to it.
        NativeUtils.UsePlugin(new NativeUtilsPlugin_Stub());
        AddButton("Start", left: true, FeedbackType.NotificationError);
        _host.Step();
        Click(left: true);
        Assert.IsType<NativeUtilsPlugin_Stub>(NativeUtils.Plugin);
        Assert.False(NativeUtils.IsHapticFeedbackSupported());
        Assert.Empty(_device.Vibrations);
    }
}
