using System.Globalization;
using Ostrel.Content;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Window.Tests;

/// <summary>
/// The program's sound through a real audio server, recorded from the sink it plays to: each swipe is
/// heard when it is made, merges ring higher as they make higher levels, every sound fades out into
/// silence instead of stopping, and mute is exact silence.
/// </summary>
public sealed class SoundWindowTests
{
    // The merge sound's fundamental before its pitch is raised for the level.
    private const double MergeFrequency = 392;

    [PulseFact]
    public void Each_swipe_sounds_when_made_merges_climb_with_their_level_and_every_sound_fades_to_silence()
    {
        using var folder = new TempFolder();
        var (samples, log) = Record(folder, mute: false);

        // The PLAY button's tick, then one sound for each swipe (its merge and pop ring with it).
        var bursts = SoundBursts.Find(samples);
        var swipes = SwipeTimes(log);
        Assert.Equal(Swipes.Length, swipes.Count);
        Assert.True(bursts.Count == swipes.Count + 1, $"{bursts.Count} sounds for {swipes.Count} swipes and a click");

        // At the moment of its frame, as the log's clock tells it, measured from the first swipe.
        var first = bursts[1].Start;
        for (var i = 1; i < swipes.Count; i++)
        {
            var heard = (bursts[i + 1].Start - first) * 1000.0 / PulseRecording.Rate;
            var made = (swipes[i] - swipes[0]).TotalMilliseconds;
            Assert.InRange(heard, made - 40, made + 40);
        }

        // Each merge at the pitch of the highest level it made: the loudest rung of the ladder.
        var levels = MergeLevels(folder["data"]);
        var heardLevels = new List<int>();
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i] < 0)
            {
                continue;
            }

            var start = bursts[i + 1].Start;
            var best = Enumerable.Range(1, 8).MaxBy(level => SoundBursts.Strength(samples, start, PulseRecording.Rate * 6 / 100, MergeFrequency * GameSounds.MergePitch(level)));
            Assert.True(best == levels[i], $"swipe {i + 1}: a merge to level {levels[i]} rang at the pitch of level {best}");
            heardLevels.Add(best);
        }

        Assert.True(heardLevels.Distinct().Count() >= 2, $"the swipes merged only to levels {string.Join(", ", heardLevels)}: no climb to hear");

        // The last millisecond before each silence is below -60 dBFS: nothing stops mid-wave.
        foreach (var burst in bursts)
        {
            var tail = SoundBursts.PeakDecibels(samples, burst.End - (PulseRecording.Rate / 1000), burst.End);
            Assert.True(tail < -60, $"the sound at {burst.Start * 1000 / PulseRecording.Rate} ms ends at {tail:F1} dBFS");
        }
    }

    [PulseFact]
    public void Muted_the_game_is_exact_silence_through_clicks_swipes_and_merges()
    {
        using var folder = new TempFolder();
        var (samples, log) = Record(folder, mute: true);

        Assert.Equal(Swipes.Length, SwipeTimes(log).Count);
        Assert.Contains("sound: audio device open", log, StringComparison.Ordinal);
        var loud = Array.FindIndex(samples, s => s != 0);
        Assert.True(loud < 0, $"sound at {loud * 1000L / PulseRecording.Rate} ms while muted");
    }

    private static readonly string[] Swipes = ["LeftArrow", "DownArrow", "RightArrow", "UpArrow", "LeftArrow", "DownArrow", "RightArrow", "UpArrow", "LeftArrow", "DownArrow"];

    /// <summary>Plays PLAY and the swipes 30 frames apart, muted first or not, while the sink is recorded.</summary>
    private static (short[] Samples, string Log) Record(TempFolder folder, bool mute)
    {
        var script = new List<string>();
        if (mute)
        {
            script.Add("20 key-down M");
            script.Add("22 key-up M");
        }

        var play = TitleLayout.Point("Start");
        script.Add("40 pointer-down " + play);
        script.Add("42 pointer-up " + play);
        for (var i = 0; i < Swipes.Length; i++)
        {
            var frame = 100 + (30 * i);
            script.Add(FormattableString.Invariant($"{frame} key-down {Swipes[i]}"));
            script.Add(FormattableString.Invariant($"{frame + 2} key-up {Swipes[i]}"));
        }

        var path = folder.Write("input.txt", string.Join('\n', script) + "\n");
        var exitAfter = (100 + (30 * Swipes.Length) + 40).ToString(CultureInfo.InvariantCulture);
        short[] samples;
        DesktopProgram.Result result;
        using (var recording = PulseRecording.Start(folder["sound.raw"]))
        {
            result = DesktopProgram.Run(["game", "--seed", "3", "--data-dir", folder["data"], "--input-script", path, "--exit-after", exitAfter], recording.Environment);
            samples = recording.Stop();
        }

        Assert.True(result.ExitCode == 0, result.StandardError);
        Assert.Contains("sound: audio device open", result.StandardError, StringComparison.Ordinal);
        return (samples, File.ReadAllText(Path.Combine(folder["data"], "ostrel.log")));
    }

    /// <summary>When the log says each swipe was made.</summary>
    private static List<DateTimeOffset> SwipeTimes(string log)
    {
        var times = new List<DateTimeOffset>();
        foreach (var line in log.Split('\n'))
        {
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            if (space > 0 && line.AsSpan(space + 1).StartsWith("swipe = ", StringComparison.Ordinal))
            {
                times.Add(DateTimeOffset.Parse(line[..space], CultureInfo.InvariantCulture));
            }
        }

        return times;
    }

    /// <summary>For each swipe of the kept game, the highest level its merges made, or -1 where it merged nothing.</summary>
    private static List<int> MergeLevels(string data)
    {
        var saved = SavedGame.FromJson(File.ReadAllBytes(Path.Combine(data, UnfinishedGame.FileName)));
        var model = new BoardModel(0);
        model.Restore(saved.Start);
        var levels = new List<int>();
        foreach (var letter in saved.Swipes)
        {
            var highest = -1;
            foreach (var fact in model.Move(SavedGame.DirectionOf(letter)))
            {
                if (fact.Kind == BlockFactKind.LevelledUp)
                {
                    highest = Math.Max(highest, fact.Level);
                }
            }

            levels.Add(highest);
        }

        return levels;
    }
}
