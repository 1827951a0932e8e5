using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Storage;

/// <summary>
/// The player's key-value store: string and integer values by key, written to one JSON file
/// (<c>prefs.json</c>) only on an explicit <see cref="Flush"/>, which hands the state to the store's
/// <see cref="Files"/> writer and returns without waiting for the disk. The file on disk is always a whole
/// earlier or a whole later state; an unreadable file is moved aside and the previous good one
/// (<c>prefs.json.bak</c>) used instead. While open, the store holds a lock file so that a second
/// instance of the game on the same folder gets a read-only store and cannot corrupt it.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = "prefs.json.bak";
    public const string LockFileName = "prefs.lock";

    /// <summary>Longest value <see cref="SetString"/> accepts; the store is for small records, not blobs.</summary>
    public const int MaxValueLength = 1 << 20;

    private readonly object _gate = new();
    private readonly Dictionary<string, PreferenceValue> _values;
    private readonly StoreFiles? _files;
    private IDisposable? _lock;
    private bool _readOnlyReported;

    // A backup this run could not read is never rotated over.
    private bool _backupProtected;

    // Whether prefs.json on disk read cleanly (or was written by this run), so that it may become the backup.
    private volatile bool _storeFileClean = true;

    private PreferenceStore(Dictionary<string, PreferenceValue> values, StoreFiles? files, IDisposable? lockFile, string? readOnlyReason, IWriteDurability? durability)
    {
        _values = values;
        _files = files;
        _lock = lockFile;
        ReadOnlyReason = readOnlyReason;
        Files = new BackgroundFileWriter(files?.Folder, readOnly: ReadOnlyReason is not null, durability, ReadOnlyReason);
    }

    /// <summary>The writer of the data folder's files; read-only exactly when the store is.</summary>
    public BackgroundFileWriter Files { get; }

    /// <summary>The folder of the store file; null for an in-memory store.</summary>
    public string? Folder => _files?.Folder;

    /// <summary>
    /// True when this run must not write the folder (another instance holds it, it cannot be written, or the
    /// store file cannot be read): writes stay in memory and flushes write nothing.
    /// </summary>
    public bool IsReadOnly => ReadOnlyReason is not null;

    /// <summary>Why the store is read-only, in words for the player; null when it is not.</summary>
    public string? ReadOnlyReason { get; }

    public bool IsInMemory => _files is null;

    /// <summary>How many flushes were asked for (whether or not they had anything to write).</summary>
    public int FlushCount { get; private set; }

    /// <summary>
    /// Opens the store in <paramref name="folder"/> (created when missing). Never throws for a bad store
    /// file: it is moved aside and the store starts from the backup or empty.
    /// </summary>
    public static PreferenceStore Open(string folder) => Open(folder, null);

    /// <summary>As <see cref="Open(string)"/>, with the durability calls observed (tests).</summary>
    public static PreferenceStore Open(string folder, IWriteDurability? durability)
    {
        if (string.IsNullOrWhiteSpace(folder))
        {
            // An empty path would silently mean the working directory.
            throw new ArgumentException("The data folder must be a non-empty path.", nameof(folder));
        }

        var full = Path.GetFullPath(folder);
        if (DataFile.IsSymbolicLink(full.TrimEnd(Path.DirectorySeparatorChar)))
        {
            // Whatever it points to is not known to be the player's folder: nothing is read or written through it.
            var reason = $"the data folder {full} is a symbolic link; use the folder it points to";
            Log.Warning($"prefs: read-only: {reason}; nothing is read from it or written to it");
            return new PreferenceStore([], null, null, reason, durability);
        }

        PrivateFolder.Ensure(full);
        var files = new StoreFiles(full);
        var lockFile = TryTakeLock(files.LockPath, out var readOnly);
        if (lockFile is not null && ProbeWrite(files) is { } unwritable)
        {
            lockFile.Dispose();
            lockFile = null;
            readOnly = $"the data folder cannot be written ({unwritable})";
        }

        var loaded = StoreLoader.Load(files, ownsFolder: lockFile is not null);
        if (lockFile is not null && loaded.KeepStoreFile is { } keep)
        {
            lockFile.Dispose();
            lockFile = null;
            readOnly = keep;
        }

        if (readOnly is not null)
        {
            Log.Warning($"prefs: read-only: {readOnly} ({files.Folder}); this run's changes stay in memory");
        }

        return new PreferenceStore(loaded.Values, files, lockFile, readOnly, durability) { _backupProtected = loaded.KeepBackupFile };
    }

    /// <summary>A store that never touches the disk.</summary>
    public static PreferenceStore InMemory() => new([], null, null, null, null);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    /// <summary>The string under <paramref name="key"/>; the empty text when absent or not a string.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v.Text is { } text ? text : defaultValue;
        }
    }

    /// <summary>Stores <paramref name="value"/>; false (and nothing changed) when it is too long.</summary>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > MaxValueLength)
        {
            return false;
        }

        lock (_gate)
        {
            _values[key] = PreferenceValue.Of(value);
        }

        return true;
    }

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v.Text is null ? v.Number : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = PreferenceValue.Of(value);
        }
    }

    /// <summary>True when <paramref name="key"/> holds a text (not an integer, not absent).</summary>
    public bool IsText(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out var v) && v.Text is not null;
        }
    }

    /// <summary>
    /// Says that a record read from the store file is damaged: that file must never become the backup, which
    /// keeps the last store that read cleanly. Until a flush of this run has reached the disk, flushes replace
    /// the store file without rotating it.
    /// </summary>
    public void MarkDamaged() => _storeFileClean = false;

    /// <summary>The text the backup file holds under <paramref name="key"/>; null when it has none or cannot be read.</summary>
    public string? GetBackupString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_files is null)
        {
            return null;
        }

        var backup = StoreLoader.Read(_files.BackupPath, out _, out _);
        return backup is not null && backup.TryGetValue(key, out var v) ? v.Text : null;
    }

    /// <summary>
    /// Keeps the value of <paramref name="key"/> under <paramref name="asideName"/> before it is replaced: as a
    /// key of the store when it fits, else as a file of that name beside the store. Returns what was done, for
    /// the log line; a file that then fails to be written is logged when it fails.
    /// </summary>
    public string KeepAside(string key, string asideName)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(asideName);
        string text;
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out var v))
            {
                return "nothing to keep";
            }

            text = v.Text ?? v.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (IsReadOnly)
        {
            // Nothing of this run reaches the disk, so the damaged file stays as it is.
            return "left in the store file, which this read-only run does not write";
        }

        if (SetString(asideName, text))
        {
            return $"kept under \"{asideName}\"";
        }

        if (Files.WritesNothing)
        {
            return $"not kept ({text.Length} characters, too long for the store, and this run writes no files)";
        }

        Files.Write(asideName, System.Text.Encoding.UTF8.GetBytes(text), null, written =>
        {
            if (!written)
            {
                Log.Warning($"prefs: the damaged value of \"{key}\" could not be written to {asideName}; it is lost when the store is next saved");
            }
        });
        return $"kept in the file {asideName} beside the store ({text.Length} characters, too long for the store)";
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
        }
    }

    /// <summary>
    /// Hands every value to the writer thread, which writes a temporary file, flushes it, renames it over the
    /// store (keeping the previous file as the backup) and flushes the folder. Never waits for the disk and
    /// never throws for it: a failure comes back as an outcome of <see cref="Files"/>, and the store on disk
    /// is then unchanged.
    /// </summary>
    public void Flush()
    {
        byte[] bytes;
        lock (_gate)
        {
            FlushCount++;
            if (_files is null)
            {
                return;
            }

            if (_lock is null)
            {
                if (!_readOnlyReported)
                {
                    _readOnlyReported = true;
                    Log.Warning($"prefs: read-only ({ReadOnlyReason ?? "closed"}); flush wrote nothing");
                }

                return;
            }

            bytes = StoreFormat.Write(_values);
        }

        Files.Write(FileName, bytes, _storeFileClean && !_backupProtected ? BackupFileName : null, MarkStoreFileClean);
    }

    /// <summary>Blocks until every flush so far has reached the disk (or failed).</summary>
    public void WaitForWrites() => Files.WaitForWrites();

    /// <summary>Waits for the last write, then releases the lock; the values stay readable but are no longer written.</summary>
    public void Dispose()
    {
        Files.Dispose();
        lock (_gate)
        {
            _lock?.Dispose();
            _lock = null;
            _readOnlyReported = true;
        }
    }

    private void MarkStoreFileClean(bool written)
    {
        if (written)
        {
            _storeFileClean = true;
        }
    }

    private static IDisposable? TryTakeLock(string path, out string? problem)
    {
        try
        {
            var taken = DataFile.TryLock(path, out var why, out var heldByAnother);
            problem = taken is not null ? null
                : heldByAnother ? "another instance of the game is using this data folder"
                : $"the data folder cannot be written ({why})";
            return taken;
        }
        catch (UnauthorizedAccessException)
        {
            problem = "the data folder cannot be written (permission denied)";
            return null;
        }
        catch (IOException e)
        {
            problem = IsHeldByAnother(e)
                ? "another instance of the game is using this data folder"
                : $"the data folder cannot be written ({BackgroundFileWriter.ShortReason(e)})";
            return null;
        }
    }

    private static bool IsHeldByAnother(IOException e)
    {
        // A held lock is a sharing violation on Windows and EWOULDBLOCK from flock on Unix (the raw errno
        // is the exception's HResult there); a read-only file system or a full disk fails differently.
        const int SharingViolation = unchecked((int)0x80070020);
        var wouldBlock = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11;
        return e.HResult == SharingViolation || (!OperatingSystem.IsWindows() && e.HResult == wouldBlock);
    }

    /// <summary>Null when a file can be made in the folder; otherwise why not.</summary>
    private static string? ProbeWrite(StoreFiles files)
    {
        // A fresh name, made exclusively: a link planted under a known name is never written through.
        var probe = Path.Combine(files.Folder, $"{StoreFiles.TemporaryPrefix}probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }

            File.Delete(probe);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "permission denied";
        }
        catch (IOException e)
        {
            return BackgroundFileWriter.ShortReason(e);
        }
    }
}
