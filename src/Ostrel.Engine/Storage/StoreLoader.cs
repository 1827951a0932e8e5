using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Storage;

/// <summary>
/// Reads a store folder at open: the store file, else its backup, else nothing. Damaged files are moved
/// aside under a name that says so, never deleted and never rotated into the backup; a file the system
/// will not let us read (permission, I/O) is not damage and stays where it is. Says what happened in one
/// log line.
/// </summary>
internal static class StoreLoader
{
    /// <summary>A store file larger than this is not ours: the store holds a few small records.</summary>
    public const long MaxFileBytes = 16L << 20;

    /// <summary>What opening found: the values, and why the store file itself must not be written over (null when it may).</summary>
    public readonly record struct Loaded(Dictionary<string, PreferenceValue> Values, string? KeepStoreFile);

    /// <param name="ownsFolder">True when this instance holds the lock and may tidy up the folder.</param>
    public static Loaded Load(StoreFiles files, bool ownsFolder)
    {
        var removed = ownsFolder ? RemoveUnfinishedFlushes(files) : 0;
        var tidy = removed == 0 ? "" : $"; removed {removed} unfinished temporary file(s)";

        var store = Read(files.StorePath, out var storeReason, out var storeDamaged);
        if (store is not null)
        {
            if (removed > 0)
            {
                Log.Warning($"prefs: loaded {files.StorePath}{tidy}");
            }

            return new Loaded(store, null);
        }

        var storeExists = Exists(files.StorePath);
        string? keep = null;
        string what;
        if (Directory.Exists(files.StorePath))
        {
            // Saves will fail and say so until the folder is gone; there is nothing in it to protect.
            what = $"{files.StorePath} is a folder, not a store file";
        }
        else if (!storeExists)
        {
            what = $"no {PreferenceStore.FileName} in {files.Folder}";
        }
        else if (storeDamaged)
        {
            what = $"{files.StorePath} unreadable ({storeReason}), {SetAside(files.StorePath, ownsFolder)}";
        }
        else
        {
            // Overwriting a file we could not read would lose it: this run leaves it alone.
            keep = $"{PreferenceStore.FileName} cannot be read ({storeReason})";
            what = $"{files.StorePath} cannot be read ({storeReason}); left in place and not written over";
        }

        var backup = Read(files.BackupPath, out var backupReason, out var backupDamaged);
        if (backup is not null)
        {
            Log.Warning($"prefs: {what}; loaded the backup {PreferenceStore.BackupFileName}{tidy}");
            return new Loaded(backup, keep);
        }

        if (Exists(files.BackupPath))
        {
            var backupFate = backupDamaged ? SetAside(files.BackupPath, ownsFolder) : "left in place";
            Log.Warning($"prefs: {what}; backup unreadable too ({backupReason}), {backupFate}; starting empty{tidy}");
        }
        else if (storeExists)
        {
            Log.Warning($"prefs: {what}; no backup, starting empty{tidy}");
        }
        else
        {
            Log.Info($"prefs: {what} yet, starting empty{tidy}");
        }

        return new Loaded(new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), keep);
    }

    /// <summary>The values of the file at <paramref name="path"/>; null when missing, damaged or not readable.</summary>
    public static Dictionary<string, PreferenceValue>? Read(string path, out string reason, out bool damaged)
    {
        damaged = false;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                reason = Directory.Exists(path) ? "a folder, not a file" : "missing";
                return null;
            }

            if (info.Length > MaxFileBytes)
            {
                damaged = true;
                reason = $"{info.Length} bytes, too large for a store";
                return null;
            }

            var values = StoreFormat.TryRead(File.ReadAllBytes(path), out reason);
            damaged = values is null;
            return values;
        }
        catch (UnauthorizedAccessException)
        {
            reason = "permission denied";
            return null;
        }
        catch (IOException e)
        {
            reason = BackgroundFileWriter.ShortReason(e);
            return null;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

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
