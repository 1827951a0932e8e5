using Ostrel.Engine.Storage;
using Ostrel.Game.Infrastructure;
using Ostrel.Game.Presentation;

namespace Ostrel.Sessions;

/// <summary>
/// Finished games written into a data folder as the game keeps them, replay files and records index, without
/// playing them: each a fill of its own and a few random swipes a quarter of a second apart, ended on a day
/// of its own.
/// </summary>
public static class PlantedRecords
{
    /// <summary>Keeps <paramref name="count"/> games in <paramref name="dataFolder"/>; their replays in the order kept (numbers 1 up).</summary>
    public static List<GameReplay> Plant(string dataFolder, int count, int swipes = 12)
    {
        var kept = new List<GameReplay>();
        using var files = new BackgroundFileWriter(dataFolder);
        using (var archive = new ReplayArchive(files))
        {
            for (var game = 0; game < count; game++)
            {
                var model = new BoardModel(100 + game);
                model.Fill();
                var start = model.Snapshot();
                var random = new Random(game);
                var letters = new char[swipes + game];
                var times = new int[letters.Length];
                for (var i = 0; i < letters.Length; i++)
                {
                    letters[i] = "UDLR"[random.Next(4)];
                    times[i] = 250 * (i + 1);
                }

                var final = Playthrough.Play(start, letters);
                archive.Keep(start, letters, times, final.Score, ended: new DateTime(2027, 1, 1 + game, 12, 0, 0, DateTimeKind.Local));
                kept.Add(new GameReplay { Start = start, Swipes = new string(letters), Times = times, Score = final.Score });
            }
        }

        files.WaitForWrites();
        return kept;
    }
}
