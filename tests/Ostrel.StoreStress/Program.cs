using CommonKit.Infrastructure;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

// Usage:
//   Ostrel.StoreStress save DIR    raise the play count and save, forever; prints "flushed N" after each save returns
//   Ostrel.StoreStress second DIR  open DIR as a second instance, write and flush; prints "read-only True|False"
Log.RemoveStandardError();
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Ostrel.StoreStress save|second DIR");
    return 2;
}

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

    default:
        Console.Error.WriteLine($"unknown mode {args[0]}");
        return 2;
}
