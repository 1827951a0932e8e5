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
    /// <param name="KeepBackupFile">True when the backup cannot be read: it must not be rotated over either.</param>
    public readonly record struct Loaded(Dictionary<string, PreferenceValue> Values, string? KeepStoreFile, bool KeepBackupFile = false);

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

            // A backup we cannot read is no more ours to replace than the store would be.
            return new Loaded(store, null, DataFile.Read(files.BackupPath, MaxFileBytes).MustBeLeftAlone);
        }

        var storeExists = Exists(files.StorePath);
        string? keep = null;
        string what;
        if (Directory.Exists(files.StorePath) && !DataFile.IsSymbolicLink(files.StorePath))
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
            // Overwriting a file we could not read (or a folder in its place) would lose it: this run leaves it alone.
            keep = $"{PreferenceStore.FileName} cannot be read ({storeReason})";
            what = $"{files.StorePath} cannot be read ({storeReason}); left in place and not written over";
        }

        var backup = Read(files.BackupPath, out var backupReason, out var backupDamaged);
        if (backup is not null)
        {
            Log.Warning($"prefs: {what}; loaded the backup {PreferenceStore.BackupFileName}{tidy}");
            return new Loaded(backup, keep);
        }

        var keepBackup = false;
        if (Exists(files.BackupPath))
        {
            keepBackup = !backupDamaged;
            var backupFate = backupDamaged ? SetAside(files.BackupPath, ownsFolder) : "left in place and not written over";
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

        return new Loaded(new Dictionary<string, PreferenceValue>(StringComparer.Ordinal), keep, keepBackup);
    }

    /// <summary>
    /// The values of the file at <paramref name="path"/>; null when missing, damaged or not readable.
    /// <paramref name="damaged"/> is true for what should be set aside: bad contents, a size no store has, a
    /// link or anything else that is not a regular file.
    /// </summary>
    public static Dictionary<string, PreferenceValue>? Read(string path, out string reason, out bool damaged)
    {
        var read = DataFile.Read(path, MaxFileBytes);
        if (!read.IsRead)
        {
            damaged = read.ShouldBeSetAside;
            reason = read.Status == DataFileStatus.TooLarge ? "too large for a store: " + read.Problem : read.Problem;
            return null;
        }

        var values = StoreFormat.TryRead(read.Bytes, out reason);
        damaged = values is null;
        return values;
    }

    // A dangling link is there too.
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || DataFile.IsSymbolicLink(path);

    private static string SetAside(string path, bool ownsFolder)
    {
        if (!ownsFolder)
        {
            return "left in place for the instance that holds it";
        }

        try
        {
            return $"kept as {DataFile.SetAside(path)}";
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
            // A linked sub-folder is not walked into: what it points to is not the game's.
            var walk = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
            foreach (var path in Directory.EnumerateFiles(files.Folder, "*" + AtomicFile.TemporaryInfix + "*", walk))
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
