using CommonKit.Infrastructure;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

// Usage:
//   Ostrel.StoreStress save DIR    raise the play count and save, forever; prints "flushed N" after each save returns
//   Ostrel.StoreStress second DIR  open DIR as a second instance, write and flush; prints "read-only True|False"
//   Ostrel.StoreStress open DIR    open DIR, save the player once; prints what it found and each log line
Log.RemoveStandardError();
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Ostrel.StoreStress save|second|open DIR");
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
