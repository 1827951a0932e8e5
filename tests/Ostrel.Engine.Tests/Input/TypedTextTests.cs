/*
 * Follows characters from InputDevices.Type to TypedThisFrame across the frames of a headless run.
 */
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;

namespace Ostrel.Engine.Tests.Input;

/// <summary>Characters typed reach the frame after they came, once, without control characters.</summary>
public sealed class TypedTextTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Typed_text_is_the_next_frames_only_in_order_and_whole_beyond_the_first_plane()
    {
        var devices = _host.Context.GetSystem<InputDevices>();
        devices.Type("a\tb\u007f");
        devices.Type(0x1F600);
        devices.Type(-5);
        Assert.True(devices.TypedThisFrame.IsEmpty);

        _host.Step();
        // The tab and 0x7F are dropped as control characters, -5 as no code point, and 0x1F600
        // arrives as a surrogate pair.
        Assert.Equal("ab\U0001F600", devices.TypedThisFrame.ToString());

        _host.Step();
        Assert.True(devices.TypedThisFrame.IsEmpty);
    }
}
