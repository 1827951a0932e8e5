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
    private FileStream? _lock;
    private bool _readOnlyReported;

    // Whether prefs.json on disk read cleanly (or was written by this run), so that it may become the backup.
    private volatile bool _storeFileClean = true;

    private PreferenceStore(Dictionary<string, PreferenceValue> values, StoreFiles? files, FileStream? lockFile, IWriteDurability? durability)
    {
        _values = values;
        _files = files;
        _lock = lockFile;
        Files = new BackgroundFileWriter(files?.Folder, readOnly: files is not null && lockFile is null, durability);
    }

    /// <summary>The writer of the data folder's files; read-only exactly when the store is.</summary>
    public BackgroundFileWriter Files { get; }

    /// <summary>The folder of the store file; null for an in-memory store.</summary>
    public string? Folder => _files?.Folder;

    /// <summary>True when another instance holds the store: writes stay in memory and flushes write nothing.</summary>
    public bool IsReadOnly => _files is not null && _lock is null;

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
        Directory.CreateDirectory(full);
        var files = new StoreFiles(full);
        var lockFile = TryTakeLock(files.LockPath);
        var values = StoreLoader.Load(files, ownsFolder: lockFile is not null);
        if (lockFile is null)
        {
            Log.Warning($"prefs: another instance is using {files.StorePath}; this run's changes stay in memory");
        }

        return new PreferenceStore(values, files, lockFile, durability);
    }

    /// <summary>A store that never touches the disk.</summary>
    public static PreferenceStore InMemory() => new([], null, null, null);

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
                    Log.Warning($"prefs: read-only (another instance holds {_files.StorePath}); flush wrote nothing");
                }

                return;
            }

            bytes = StoreFormat.Write(_values);
        }

        Files.Write(FileName, bytes, _storeFileClean ? BackupFileName : null, MarkStoreFileClean);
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

    private static FileStream? TryTakeLock(string path)
    {
        try
        {
            // FileShare.None is an exclusive advisory lock (flock) on Unix and a share lock on Windows;
            // the kernel drops it when the process dies, however it dies.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
