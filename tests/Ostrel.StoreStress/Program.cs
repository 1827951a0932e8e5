using CommonKit.Infrastructure;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

// Usage:
//   Ostrel.StoreStress save DIR    raise the play count and save, forever; prints "flushed N" after each save returns
//   Ostrel.StoreStress second DIR  open DIR as a second instance, write and flush; prints "read-only True|False"
//   Ostrel.StoreStress open DIR    open DIR, save the player once; prints what it found and each log line
//   Ostrel.StoreStress kill DIR [KILLS [SEED [ostrel.dll]]]
//                                  SIGKILL the real program KILLS times (500) while it plays on DIR, half the
//                                  kills inside saves, and check the folder after each; exit code 0 when
//                                  nothing was lost. Needs an X display: run it under xvfb-run -a.
//   Ostrel.StoreStress soak DIR [GAMES [SEED]]
//                                  play GAMES (10,000) headless games of random swipes, each move checked
//                                  against a reference of the move rule, and the stored best against the
//                                  best played; exit code 0 when all held
Log.RemoveStandardError();
if (args.Length >= 2 && args[0] == "kill")
{
    var kills = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 500;
    var seed = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1;
    var program = args.Length > 4 ? args[4] : Ostrel.StoreStress.KillStress.DefaultProgram();
    return Ostrel.StoreStress.KillStress.Run(args[1], kills, seed, program, Console.Out);
}

if (args.Length >= 2 && args[0] == "soak")
{
    var games = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10_000;
    var seed = args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 1;
    var soak = Ostrel.StoreStress.Soak.Run(args[1], games, seed, Console.Out);
    Console.WriteLine($"{soak.Games} games, {soak.Moves} moves, {soak.Mismatches} mismatches{(soak.FirstMismatch is null ? "" : " (first: " + soak.FirstMismatch + ")")}; best played {soak.BestPlayed}, stored best {soak.StoredBest}, stored plays {soak.StoredPlays}: {(soak.Passed ? "passed" : "FAILED")}");
    return soak.Passed ? 0 : 1;
}

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Ostrel.StoreStress save|second|open DIR | kill DIR [KILLS [SEED [ostrel.dll]]] | soak DIR [GAMES [SEED]]");
    return 2;
}

var logged = new MemoryLogSink();
Log.AddSink(logged);

using var store = PreferenceStore.Open(args[1]);
Preferences.Install(store);
var stdout = Console.Out;

switch (args[0])
{
    case "save":
        var repository = PlayerInfoRepository.GetOrCreateInstance();
        stdout.WriteLine($"loaded {repository.PlayerInfo.PlayCount}");
        stdout.Flush();
        while (true)
        {
            repository.PlayerInfo.PlayCount++;
            repository.PlayerInfo.Score = repository.PlayerInfo.PlayCount * 2;
            repository.SetDirty();
            repository.Save(false);
            store.WaitForWrites();
            stdout.WriteLine($"flushed {repository.PlayerInfo.PlayCount}");
            stdout.Flush();
        }

    case "second":
        var info = PlayerInfoRepository.GetOrCreateInstance();
        info.PlayerInfo.PlayCount = -1;
        info.Save(true);
        stdout.WriteLine($"read-only {store.IsReadOnly}");
        return 0;

    case "open":
        var opened = PlayerInfoRepository.GetOrCreateInstance();
        opened.PlayerInfo.PlayCount++;
        opened.Save(true);
        store.WaitForWrites();
        stdout.WriteLine($"read-only {store.IsReadOnly} {store.ReadOnlyReason}");
        stdout.WriteLine($"play {opened.PlayerInfo.PlayCount} best {opened.PlayerInfo.Score}");
        foreach (var message in logged.Messages)
        {
            stdout.WriteLine($"log {message}");
        }

        return 0;

    default:
        Console.Error.WriteLine($"unknown mode {args[0]}");
        return 2;
}
