/*
 * Checks that GameReplay writes a game as JSON and reads it back by playing its swipes again from
 * the start board. Good plays a real game on a BoardModel and returns its JSON with the final
 * board; Damaged spoils that JSON in one named way, and the reader must refuse it with a message
 * that tells what is wrong. The names in Damage and the cases in Damaged must match.
 */
using System.Text;
using System.Text.Json.Nodes;
using Ostrel.Game.Infrastructure;

namespace Ostrel.Game.Tests.Game.Board;

/// <summary>A replay file read back: a good one gives its game; a damaged one says what is wrong.</summary>
public sealed class GameReplayTests
{
    private const string Swipes = "LURDLLUR";

    /// <summary>
    /// One time for each swipe, in milliseconds, never going back. The two equal times show that a
    /// tie is allowed.
    /// </summary>
    private static readonly int[] Times = [400, 700, 700, 1200, 1500, 1800, 2400, 2600];

    [Fact]
    public void A_written_replay_reads_back_whole_and_its_swipes_make_its_score_and_board()
    {
        var (json, final) = Good();

        var replay = GameReplay.FromJson(json);

        Assert.Equal(Swipes, replay.Swipes);
        Assert.Equal(Times, replay.Times);
        Assert.Equal(final.Score, replay.Score);
        // With a score of zero, a reader that ignored the swipes could pass the score check.
        Assert.True(final.Score > 0, "the fixture should merge something");
        Assert.True(replay.Final!.SameAs(final));
        Assert.Equal(json, replay.ToJson());
    }

    /// <summary>
    /// Pairs the name of a damage with a part of the message it must cause. Swipes and times are
    /// counted from 1 in messages, cells from 0.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "not JSON", "not JSON" },
        { "truncated", "not JSON" },
        { "empty", "not JSON" },
        { "an array", "the replay is an array, not an object" },
        { "version 2", "version 2 is not 1" },
        { "no version", "version is missing" },
        { "swipe X", "swipe 3: 'X' is not a swipe" },
        { "one swipe more", "8 times for 9 swipes" },
        { "one swipe less", "the swipes make a score of" },
        { "swipes reordered", "the swipes make a score of" },
        { "score off by two", "not the recorded" },
        { "negative time", "time 1 is not a whole number of milliseconds" },
        { "time goes back", "time 4 (600 ms) comes before the swipe ahead of it (700 ms)" },
        { "times missing", "times is missing" },
        { "start already moved", "the start has 3 moves already" },
        { "start level 40", "level 40 in cell 0 is outside -1 to 10" },
        { "start cut short", "start: levels must hold 60 cells" },
        { "score a text", "score is not a 32-bit number" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_replay_is_refused_with_what_is_wrong(string damage, string expected)
    {
        var (json, _) = Good();
        var bytes = Damaged(json, damage);

        var error = Assert.Throws<InvalidDataException>(() => GameReplay.FromJson(bytes));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // The message must fit on one line, even where the JSON parser's own error is behind it.
        Assert.DoesNotContain('\n', error.Message);
    }

    private static byte[] Damaged(byte[] json, string damage)
    {
        var text = Encoding.UTF8.GetString(json);
        switch (damage)
        {
            // These four cases replace or cut the bytes themselves, so they return before the text
            // is parsed as an object.
            case "not JSON":
                return "replay of a fine game"u8.ToArray();
            case "truncated":
                return json.AsSpan(0, json.Length / 2).ToArray();
            case "empty":
                return [];
            case "an array":
                return "[1, 2]"u8.ToArray();
        }

        var root = JsonNode.Parse(text)!.AsObject();
        var start = root["start"]!.AsObject();
        switch (damage)
        {
            case "version 2": root["version"] = 2; break;
            case "no version": root.Remove("version"); break;
            case "swipe X": root["swipes"] = "LUXDLLUR"; break;
            case "one swipe more": root["swipes"] = Swipes + "L"; break;
            // The last time goes with the last swipe; otherwise the counts would differ and the
            // score would never be reached.
            case "one swipe less": root["swipes"] = Swipes[..^1]; root["times"]!.AsArray().RemoveAt(Times.Length - 1); break;
            // The same eight letters in another order, so only playing them can tell the
            // difference.
            case "swipes reordered": root["swipes"] = "RDLULLUR"; break;
            case "score off by two": root["score"] = (int)root["score"]! + 2; break;
            case "negative time": root["times"]![0] = -1; break;
            // The fourth time drops from 1200 to 600, below the 700 before it.
            case "time goes back": root["times"]![3] = 600; break;
            case "times missing": root.Remove("times"); break;
            case "start already moved": start["moves"] = 3; break;
            case "start level 40": start["levels"]![0] = 40; break;
            case "start cut short": start["levels"]!.AsArray().RemoveAt(59); break;
            case "score a text": root["score"] = "lots"; break;
            // A name in Damage without a case here fails the test instead of passing good JSON.
            default: throw new ArgumentException(damage);
        }

        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// The start is captured after the fill and before the first swipe, since a replay's start must
    /// have no moves. The score comes from the model, so the file is consistent by construction.
    /// </summary>
    private static (byte[] Json, BoardState Final) Good()
    {
        var model = new BoardModel(21);
        model.Fill();
        var start = model.Snapshot();
        foreach (var letter in Swipes)
        {
            model.Move(SavedGame.DirectionOf(letter));
        }

        var replay = new GameReplay { Start = start, Swipes = Swipes, Times = Times, Score = model.Score };
        return (replay.ToJson(), model.Snapshot());
    }
}
