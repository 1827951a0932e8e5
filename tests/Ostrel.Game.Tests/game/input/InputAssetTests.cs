/*
 * Checks that the input action asset loads from the packaged resources, that a missing, renamed or
 * cut-off copy is refused with a message giving the cause, and which held keys count as pressing.
 * The first test points the static PackagedResources.Root at a temporary folder and the second
 * flips the static InputSettings.KeyboardSwipes, so both put the old state back in a finally
 * block. The key test sets device state through the fixture and steps the host before it asks for
 * the result.
 */
using CommonKit.InputSystem;
using Ostrel.Engine.Input;
using Ostrel.Engine.Storage;
using Ostrel.Game.Application;

namespace Ostrel.Game.Tests.Game.Input;

/// <summary>The action asset shipped as Resources/InputControls.json, and the keys it makes "pressing".</summary>
public sealed class InputAssetTests : InputFixture
{
    [Fact]
    public void The_asset_is_read_from_the_packaged_resources_and_a_missing_or_broken_one_is_named()
    {
        var folder = Directory.CreateTempSubdirectory("ostrel-input-").FullName;
        // Read before Root is redirected: the temporary folder starts empty, and the renamed copy
        // below is made from this text.
        var shipped = PackagedResources.LoadText(InputControls.AssetName);
        try
        {
            Assert.NotNull(shipped);
            Assert.Equal(shipped, InputControls.AssetJson);
            Assert.True(InputControls.TryLoadAsset(out var none), none);

            PackagedResources.Root = folder;
            Assert.False(InputControls.TryLoadAsset(out var missing));
            Assert.Equal($"input: the action asset {Path.Combine(folder, "InputControls.json")} is missing; the game cannot read input without it", missing);

            // A map renamed away: parsed, but the wrapper cannot find "Editor".
            File.WriteAllText(Path.Combine(folder, "InputControls.json"), shipped!.Replace("\"name\": \"Editor\"", "\"name\": \"Keys\"", StringComparison.Ordinal));
            Assert.False(InputControls.TryLoadAsset(out var broken));
            Assert.StartsWith($"input: the action asset {Path.Combine(folder, "InputControls.json")} is unusable: ", broken, StringComparison.Ordinal);
            Assert.Contains("'Editor'", broken, StringComparison.Ordinal);
            // ArgumentException appends "(Parameter '...')" to its message; the reported text must
            // not carry that suffix.
            Assert.DoesNotContain("Parameter", broken, StringComparison.Ordinal);

            File.WriteAllText(Path.Combine(folder, "InputControls.json"), "{ \"name\": ");
            Assert.False(InputControls.TryLoadAsset(out var truncated));
            Assert.Contains("not valid JSON", truncated, StringComparison.Ordinal);
        }
        finally
        {
            // Root goes back before the folder it points at is deleted, and before the
            // InputControls below is built.
            PackagedResources.ResetRoot();
            Directory.Delete(folder, recursive: true);
        }

        // A failed check leaves the good text in use.
        using var controls = new InputControls();
        Assert.Equal(19, controls.Count());
    }

    /// <summary>
    /// Enter, Space and Escape are bound as well, but to commands outside the Editor map, so they
    /// must not count as pressing.
    /// </summary>
    public static TheoryData<Key, bool> Keys => new()
    {
        { Key.W, true }, { Key.A, true }, { Key.S, true }, { Key.D, true }, { Key.R, true },
        { Key.UpArrow, true }, { Key.DownArrow, true }, { Key.LeftArrow, true }, { Key.RightArrow, true },
        { Key.Enter, false }, { Key.Space, false }, { Key.Escape, false }, { Key.Q, false }, { Key.Digit1, false },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_held_key_counts_as_pressing_exactly_when_the_Editor_map_binds_it(Key key, bool pressing)
    {
        var before = InputSettings.KeyboardSwipes;
        try
        {
            InputSettings.KeyboardSwipes = true;
            Devices.KeyDown(key);
            Host.Step();
            Assert.Equal(pressing, InputSettings.IsPlayerPressing(Devices));

            // Without keyboard swipes only the pointer presses.
            InputSettings.KeyboardSwipes = false;
            // The key is still held here, so for W the answer turns from true to false through the
            // setting alone.
            Assert.False(InputSettings.IsPlayerPressing(Devices));
            Devices.PointerDown(new System.Numerics.Vector2(5, 5));
            Host.Step();
            Assert.True(InputSettings.IsPlayerPressing(Devices));
        }
        finally
        {
            InputSettings.KeyboardSwipes = before;
        }
    }
}
