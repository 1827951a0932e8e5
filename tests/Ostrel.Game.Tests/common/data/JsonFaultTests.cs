/*
 * Pins the wording JsonFault gives for unreadable JSON: empty, cut off, or wrong at a place. The
 * table feeds it real parser failures, and the second test checks that settings, which report
 * through an out parameter, and saved games, which throw, pass on the same sentence.
 */
using System.Text;
using System.Text.Json;
using CommonKit.Persistence;

namespace Ostrel.Game.Tests.Common.Data;

public sealed class JsonFaultTests
{
    /// <summary>
    /// Lines and bytes count from 1. In the nope row the n is byte 11 and could still begin null,
    /// so the fault is at the o, byte 12.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "", "not JSON: the file is empty" },
        { " \n\t", "not JSON: the file is empty" },
        { "{\"muted\": true", "not JSON: it ends too soon, as if cut off" },
        { "{\"broken\": [1,2\n", "not JSON: it ends too soon, as if cut off" },
        { "{\"muted\": tru", "not JSON: it ends too soon, as if cut off" },
        { "{\"muted\": nope}", "not JSON: it goes wrong at line 1, byte 12" },
        { "{\n  \"a\": 1,\n  ]\n}", "not JSON: it goes wrong at line 3, byte 3" },
        { "{} trailing", "not JSON: it goes wrong at line 1, byte 4" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_reader_failure_says_empty_cut_off_or_where(string text, string expected)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // The parser throws a type derived from JsonException, which Assert.Throws would reject.
        var fault = Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(bytes).Dispose());
        Assert.Equal(expected, JsonFault.Describe(fault, bytes));
    }

    [Fact]
    public void Damaged_settings_and_saved_games_say_it_in_the_same_words()
    {
        var cut = "{\"muted\": true"u8.ToArray();
        Assert.False(Ostrel.Application.SettingsRecord.TryParse(cut, out _, out var problem));
        Assert.Equal("not JSON: it ends too soon, as if cut off", problem);

        var saved = Assert.Throws<InvalidDataException>(() => Ostrel.Game.Infrastructure.GameFileJson.Parse("{\"version\":1,\"board\":"u8).Dispose());
        Assert.Equal("not JSON: it ends too soon, as if cut off", saved.Message);
    }
}
