/*
 * Parses text scripts of timed key and pointer events and checks their ordering, their error
 * reports and their delivery. A line holds a frame number, an event kind and its arguments. Parse
 * turns the lines into entries sorted by frame, and Feed, called from the host's BeforeFrame
 * event, passes the entries of the current frame to InputDevices.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Input;

namespace Ostrel.Engine.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void Events_reach_the_devices_in_their_frame_with_y_flipped()
    {
        // The frames are deliberately out of order, with comments and a blank line between them,
        // all of which Parse has to cope with.
        var script = InputScript.Parse("""
            # a press and a drag
            3 key-down a   # trailing comment
            5 pointer-down 100 900
            5 pointer-move 100.5 800
            4 key-up a

            6 pointer-up 100 700
            """);
        using var host = new HeadlessHost();
        var devices = host.Context.GetSystem<InputDevices>();
        // Attached before the first step, so no frame is missed. Frames count from 1: after two
        // steps nothing is held, and the third brings the key press of frame 3.
        host.BeforeFrame += frame => script.Feed(devices, frame, screenHeight: 960);

        host.Step(2);
        Assert.False(devices.IsHeld(Key.A));

        host.Step();
        Assert.True(devices.WasPressedThisFrame(Key.A));

        host.Step();
        Assert.True(devices.WasReleasedThisFrame(Key.A));

        host.Step();
        Assert.True(devices.MouseLeftPressedThisFrame);
        // Script y is measured from the opposite edge: 960 - 800 = 160. The move follows the press
        // in the same frame, so its position is the one left standing.
        Assert.Equal(new Vector2(100.5f, 160f), devices.MousePosition);

        host.Step();
        Assert.True(devices.MouseLeftReleasedThisFrame);
        Assert.Equal(new Vector2(100f, 260f), devices.MousePosition);
        Assert.Equal(6, script.LastFrame);
    }

    [Fact]
    public void Lines_of_one_frame_keep_their_written_order_when_frames_are_out_of_order()
    {
        var script = InputScript.Parse("9 key-down d\n2 key-down a\n9 key-up d\n2 key-up a\n");

        // Sorting by frame is stable, so down stays before up within a frame, and LineNumber still
        // refers to the written text.
        var order = script.Entries.Select(e => (e.Frame, e.Kind, e.Key, e.LineNumber)).ToArray();

        Assert.Equal(
            [
                (2, InputEventKind.KeyDown, Key.A, 2), (2, InputEventKind.KeyUp, Key.A, 4),
                (9, InputEventKind.KeyDown, Key.D, 1), (9, InputEventKind.KeyUp, Key.D, 3),
            ],
            order);
    }

    [Theory]
    [InlineData("w", Key.W)]
    [InlineData("A", Key.A)]
    [InlineData("1", Key.Digit1)]
    [InlineData("0", Key.Digit0)]
    [InlineData("upArrow", Key.UpArrow)]
    [InlineData("rightArrow", Key.RightArrow)]
    [InlineData("space", Key.Space)]
    [InlineData("leftShift", Key.LeftShift)]
    [InlineData("f5", Key.F5)]
    public void Key_names_are_those_of_the_action_asset(string name, Key expected)
    {
        Assert.True(InputScript.TryParseKey(name, out var key));
        Assert.Equal(expected, key);
    }

    [Theory]
    [InlineData("1 key-down a\nx key-down a", 2, "frame")]
    [InlineData("0 key-down a", 1, "frame")]
    [InlineData("-3 key-down a", 1, "frame")]
    [InlineData("# only a comment\n\n4", 3, "missing")]
    [InlineData("4 key-press a", 1, "key-press")]
    [InlineData("4 key-down", 1, "one key")]
    [InlineData("4 key-down a b", 1, "one key")]
    [InlineData("4 key-down ctrl", 1, "ctrl")]
    [InlineData("4 pointer-down 10", 1, "X Y")]
    [InlineData("4 pointer-up 10 NaN", 1, "NaN")]
    [InlineData("4 pointer-move 10,5 3", 1, "10,5")]
    public void A_malformed_line_is_reported_with_its_number(string text, int line, string mentioned)
    {
        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));

        Assert.Equal(line, error.LineNumber);
        Assert.StartsWith($"line {line}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(mentioned, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Windows_line_endings_and_an_empty_script_are_fine()
    {
        Assert.Equal(2, InputScript.Parse("1 key-down w\r\n2 key-up w\r\n").Entries.Count);
        // With no entries LastFrame is 0, which lies before the first frame.
        Assert.Equal(0, InputScript.Parse("").LastFrame);
    }
}
