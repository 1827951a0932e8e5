/*
 * Checks how SettingsRecord is written to JSON and read back. TryParse gives a missing member its
 * default and passes over an unknown one, but a wrong value in a known member rejects the whole
 * text: it returns false, hands out Defaults and names the reason. The tests work on bytes in
 * memory, so they share no state and need no order.
 */
using System.Text;
using Ostrel.Application;
using Ostrel.Content;
using Ostrel.Engine.Hosting;

namespace Ostrel.Game.Tests.Startup;

public sealed class SettingsRecordTests
{
    [Fact]
    public void A_record_survives_its_own_file()
    {
        // Values such as volume 40 and hidden hints differ from the defaults, so a member lost on
        // the way would be noticed. The negative x and the quotes in the folder try the sign and
        // the escaping.
        var record = new SettingsRecord { Muted = true, Palette = PaletteKind.ColourSafe, Window = new WindowPlacement(-1200, 40, 720, 1280), Fullscreen = true, Volume = 40, ReducedMotion = true, ShowHints = false, ReplayFolder = "/home/ana/Shared \"replays\"" };

        Assert.True(SettingsRecord.TryParse(record.ToJson(), out var read, out var problem), problem);

        Assert.Equal(record, read);
        // Pins the spelling in the file, since a round trip alone would pass with any spelling
        // that writer and reader share.
        Assert.Contains("\"palette\": \"colour-safe\"", Encoding.UTF8.GetString(record.ToJson()), StringComparison.Ordinal);
    }

    /// <summary>
    /// A null window counts as none, whereas a null showHints is damage in the test below.
    /// </summary>
    [Theory]
    [InlineData("{}", false, PaletteKind.Standard)]
    [InlineData("{\"muted\": true}", true, PaletteKind.Standard)]
    [InlineData("{\"palette\": \"colour-safe\", \"later\": [1, 2]}", false, PaletteKind.ColourSafe)]
    [InlineData("{\"window\": null}", false, PaletteKind.Standard)]
    public void Missing_and_unknown_members_are_fine(string json, bool muted, PaletteKind palette)
    {
        Assert.True(SettingsRecord.TryParse(Encoding.UTF8.GetBytes(json), out var read, out var problem), problem);
        Assert.Equal((muted, palette, (WindowPlacement?)null), (read.Muted, read.Palette, read.Window));

        // A file from before volume, motion and hints were kept reads as full volume, motion on, hints shown.
        Assert.Equal((100, false, true), (read.Volume, read.ReducedMotion, read.ShowHints));

        // And from before the replay folder was kept, with none chosen.
        Assert.Null(read.ReplayFolder);
    }

    /// <summary>
    /// The volumes 101 and -1 lie just outside the range of 0 to 100, and 50.5 is refused because
    /// only whole numbers count. A window needs all four numbers and a plausible size.
    /// </summary>
    [Theory]
    [InlineData("", "not JSON")]
    [InlineData("{\"muted\": true", "not JSON")]
    [InlineData("[true]", "not a JSON object")]
    [InlineData("{\"muted\": \"yes\"}", "\"muted\"")]
    [InlineData("{\"palette\": \"sepia\"}", "\"palette\"")]
    [InlineData("{\"volume\": 101}", "\"volume\"")]
    [InlineData("{\"volume\": -1}", "\"volume\"")]
    [InlineData("{\"volume\": 50.5}", "\"volume\"")]
    [InlineData("{\"reducedMotion\": 1}", "\"reducedMotion\"")]
    [InlineData("{\"showHints\": null}", "\"showHints\"")]
    [InlineData("{\"palette\": 1}", "\"palette\"")]
    [InlineData("{\"replayFolder\": 7}", "\"replayFolder\"")]
    [InlineData("{\"window\": 5}", "\"window\" is not an object")]
    [InlineData("{\"window\": {\"x\": 1, \"y\": 2, \"width\": 300}}", "\"height\"")]
    [InlineData("{\"window\": {\"x\": 1.5, \"y\": 2, \"width\": 300, \"height\": 400}}", "\"x\"")]
    [InlineData("{\"window\": {\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 400}}", "not a window size")]
    [InlineData("{\"window\": {\"x\": 1, \"y\": 2, \"width\": 300, \"height\": 99999}}", "not a window size")]
    [InlineData("{\"window\": {\"x\": 1, \"y\": 2, \"width\": 300, \"height\": 400, \"fullscreen\": 1}}", "\"fullscreen\"")]
    public void A_damaged_file_gives_the_defaults_and_says_why(string json, string reason)
    {
        Assert.False(SettingsRecord.TryParse(Encoding.UTF8.GetBytes(json), out var read, out var problem));
        // The very same instance is expected, not an equal copy, so nothing read before the damage
        // can leak into the result.
        Assert.Same(SettingsRecord.Defaults, read);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Bytes_that_are_not_text_are_damage_too()
    {
        // The byte 0xFF cannot occur in UTF-8, so this fails below the level of JSON and still has
        // to come back as a reason, not as an exception.
        Assert.False(SettingsRecord.TryParse([0xFF, 0xFE, 0x00, 0x7B], out _, out var problem));
        Assert.StartsWith("not JSON", problem, StringComparison.Ordinal);
    }
}
