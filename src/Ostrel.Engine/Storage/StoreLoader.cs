using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Storage;

/// <summary>
/// Reads a store folder at open: the store file, else its backup, else nothing. Files that cannot be read
/// are moved aside under a name that says so, never deleted and never rotated into the backup. Says
/// what happened in one log line.
/// </summary>
internal static class StoreLoader
{
    /// <summary>A store file larger than this is not ours: the store holds a few small records.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <param name="ownsFolder">True when this instance holds the lock and may tidy up the folder.</param>
    public static Dictionary<string, PreferenceValue> Load(StoreFiles files, bool ownsFolder)
    {
        var removed = ownsFolder ? RemoveUnfinishedFlushes(files) : 0;
        var tidy = removed == 0 ? "" : $"; removed {removed} unfinished temporary file(s)";

        var store = Read(files.StorePath, out var storeReason);
        if (store is not null)
        {
            if (removed > 0)
            {
                Log.Warning($"prefs: loaded {files.StorePath}{tidy}");
            }

            return store;
        }

        var storeExists = File.Exists(files.StorePath);
        var what = storeExists
            ? $"{files.StorePath} unreadable ({storeReason}), {SetAside(files.StorePath, ownsFolder)}"
            : $"no {PreferenceStore.FileName} in {files.Folder}";

        var backup = Read(files.BackupPath, out var backupReason);
        if (backup is not null)
        {
            Log.Warning($"prefs: {what}; loaded the backup {PreferenceStore.BackupFileName}{tidy}");
            return backup;
        }

        if (File.Exists(files.BackupPath))
        {
            Log.Warning($"prefs: {what}; backup unreadable too ({backupReason}), {SetAside(files.BackupPath, ownsFolder)}; starting empty{tidy}");
        }
        else if (storeExists)
        {
            Log.Warning($"prefs: {what}; no backup, starting empty{tidy}");
        }
        else
        {
            Log.Info($"prefs: {what} yet, starting empty{tidy}");
        }

        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    private static Dictionary<string, PreferenceValue>? Read(string path, out string reason)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                reason = "missing";
                return null;
            }

            if (info.Length > MaxFileBytes)
            {
                reason = $"{info.Length} bytes, too large for a store";
                return null;
            }

            return StoreFormat.TryRead(File.ReadAllBytes(path), out reason);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
    }

    private static string SetAside(string path, bool ownsFolder)
    {
        if (!ownsFolder)
        {
            return "left in place for the instance that holds it";
        }

        var aside = StoreFiles.CorruptPathFor(path);
        try
        {
            File.Move(path, aside);
            return $"kept as {Path.GetFileName(aside)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be moved aside ({e.Message})";
        }
    }

    private static int RemoveUnfinishedFlushes(StoreFiles files)
    {
        var removed = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(files.Folder, "*" + AtomicFile.TemporaryInfix + "*", SearchOption.AllDirectories))
            {
                // Holding the lock means no flush is running: these are from a run that died mid-flush.
                File.Delete(path);
                removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"prefs: could not remove unfinished temporary files: {e.Message}");
        }

        return removed;
    }
}
