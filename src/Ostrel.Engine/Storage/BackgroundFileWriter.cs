using System.Collections.Concurrent;
using System.Numerics;
using Ostrel.Engine.Logging;

namespace Ostrel.Engine.Storage;

/// <summary>
/// Writes the files of the data folder on one background thread, so the frame thread never waits on disk.
/// <para>
/// Game code reaches the writer of the running store through <see cref="Preferences.Files"/> (the store owns
/// it, as it owns the folder lock) and names files relative to the data folder:
/// <code>
/// Preferences.Files.Write("game.json", bytes);      // hands over the newest state; returns at once
/// Preferences.Files.Delete("game.json");            // removes it, in order with the writes
/// Preferences.Files.Write("replays/0001.json", b);  // sub-folders are created as needed
/// var now = Preferences.Files.ReadBytes("game.json"); // the newest state handed over, else the file, else null
/// </code>
/// Each path keeps only its newest state: a state handed over while an older one waits is dropped for the
/// newer one (coalescing), so a burst of saves costs one write. A write goes to a temporary file that is
/// flushed to disk, renamed over the file, and then the folder is flushed: a crash leaves the whole old or the
/// whole new file, and a kill loses at most what was not yet written.
/// </para>
/// <para>
/// Failures never throw on the frame thread: each finished write leaves a <see cref="FileWriteOutcome"/>
/// that the frame thread takes with <see cref="TryTakeOutcome"/> (the <see cref="SaveStatus"/> frame system
/// does so, logs a failure once and shows it until a write succeeds). <see cref="WaitForWrites"/> waits for
/// every state handed over before it; <see cref="Dispose"/> waits too, then stops the thread, so closing the
/// program keeps the last write. A read-only writer (another instance holds the folder) writes and deletes
/// nothing; an in-memory one (no folder) neither.
/// </para>
/// </summary>
public sealed class BackgroundFileWriter : IDisposable
{
    private const int MaxOutcomes = 256;

    private readonly object _gate = new();
    private readonly Dictionary<string, Request> _pending = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();
    private readonly ConcurrentQueue<FileWriteOutcome> _outcomes = new();

    // Buffers of the copying Write, up to two idle per path (one may wait while the other is written), and
    // finished requests for reuse: a file saved every move costs no allocation once its buffers are big enough.
    private readonly Dictionary<string, byte[]?[]> _spares = new(StringComparer.Ordinal);
    private readonly Stack<Request> _freeRequests = new();
    private readonly IWriteDurability _durability;
    private readonly HashSet<string> _protected = new(StringComparer.Ordinal);
    private readonly List<string> _notices = [];

    // The writer thread's own: each file's full path and the name of its temporary file, made on its first
    // write, so a file saved every move makes no new names.
    private readonly Dictionary<string, (string Path, TemporaryName Temporary)> _names = new(StringComparer.Ordinal);

    // The writer sleeps on it whenever nothing waits, and the first request after that wakes it: one release
    // per sleep, so an idle writer costs no CPU and a save allocates nothing.
    private readonly SemaphoreSlim _work = new(0);
    private Thread? _thread;
    private bool _sleeping;
    private bool _writing;

    // The state being written now: no longer pending, not yet on disk, so reads must still see it.
    private string? _inFlightKey;
    private Request? _inFlight;
    private bool _stopped;

    /// <param name="folder">The data folder; null for a writer that writes nothing (an in-memory store).</param>
    /// <param name="readOnly">True when another instance owns the folder: nothing is written.</param>
    /// <param name="durability">How written bytes reach the disk; tests pass an observer.</param>
    /// <param name="readOnlyReason">Why it is read-only, in words for the player.</param>
    public BackgroundFileWriter(string? folder, bool readOnly = false, IWriteDurability? durability = null, string? readOnlyReason = null)
    {
        Folder = folder is null ? null : Path.GetFullPath(folder);
        IsReadOnly = readOnly;
        ReadOnlyReason = readOnly ? readOnlyReason ?? "another instance owns the data folder" : null;
        _durability = durability ?? SystemWriteDurability.Instance;
    }

    /// <summary>The data folder; null when the writer writes nothing.</summary>
    public string? Folder { get; }

    public bool IsReadOnly { get; }

    /// <summary>Why nothing is written, when read-only; null otherwise.</summary>
    public string? ReadOnlyReason { get; }

    /// <summary>True when nothing handed over reaches the disk (read-only or in memory).</summary>
    public bool WritesNothing => IsReadOnly || Folder is null;

    /// <summary>How many write or delete requests were dropped for a newer state of the same file.</summary>
    public int CoalescedCount { get; private set; }

    /// <summary>Hands over the newest whole contents of <paramref name="relativePath"/>; the writer keeps the array.</summary>
    public void Write(string relativePath, byte[] contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        Enqueue(relativePath, contents, null, null);
    }

    /// <summary>
    /// Hands over the newest whole contents of <paramref name="relativePath"/> as a copy, so the caller may
    /// serialise into one reused buffer. The writer keeps two buffers for the path from then on, for files
    /// that are rewritten often (the game in progress); a file written once should use the array overload.
    /// </summary>
    public void Write(string relativePath, ReadOnlySpan<byte> contents)
    {
        var key = Normalise(relativePath);
        if (WritesNothing)
        {
            return;
        }

        bool wake;
        lock (_gate)
        {
            if (_stopped || _protected.Contains(key))
            {
                return;
            }

            if (_pending.TryGetValue(key, out var older))
            {
                // Copied over the waiting state in place; a state that came as an array leaves it to the caller.
                if (!older.Pooled)
                {
                    older.Contents = null;
                }

                older.Contents = CopyInto(key, older.Contents, contents);
                older.Length = contents.Length;
                older.Pooled = true;
                older.BackupPath = null;
                CoalescedCount++;
                return;
            }

            if (!_spares.ContainsKey(key))
            {
                Reserve(key, contents.Length);
            }

            var request = RentRequest();
            request.Contents = CopyInto(key, null, contents);
            request.Length = contents.Length;
            request.Pooled = true;
            wake = Add(key, request);
        }

        if (wake)
        {
            _work.Release();
        }
    }

    /// <summary>Removes <paramref name="relativePath"/> (nothing when absent), after any write of it handed over before.</summary>
    public void Delete(string relativePath) => Enqueue(relativePath, null, null, null);

    /// <summary>
    /// The newest contents of <paramref name="relativePath"/>: the state waiting to be written if any, else the
    /// file; null when neither (or deleted). Fails with an <see cref="IOException"/> when the file is there but
    /// cannot be read as one.
    /// </summary>
    public byte[]? ReadBytes(string relativePath)
    {
        var read = ReadFile(relativePath, StoreLoader.MaxFileBytes);
        return read.Status switch
        {
            DataFileStatus.Read => read.Bytes,
            DataFileStatus.Missing => null,
            _ => throw new IOException(DataFile.Describe(read, relativePath)),
        };
    }

    /// <summary>
    /// The newest contents of <paramref name="relativePath"/>, as <see cref="ReadBytes"/>, with what was found
    /// when it is not a readable file of at most <paramref name="maxBytes"/>: see <see cref="DataFile.Read"/>.
    /// </summary>
    public DataFileRead ReadFile(string relativePath, long maxBytes)
    {
        var key = Normalise(relativePath);
        lock (_gate)
        {
            if (!_pending.TryGetValue(key, out var waiting) && _inFlight is not null && _inFlightKey == key)
            {
                waiting = _inFlight;
            }

            if (waiting is not null)
            {
                // A copied state's buffer is reused by the next write: the reader gets its own copy.
                var bytes = waiting.Pooled ? waiting.Contents.AsSpan(0, waiting.Length).ToArray() : waiting.Contents;
                return bytes is null ? new DataFileRead(DataFileStatus.Missing, null, "deleted") : new DataFileRead(DataFileStatus.Read, bytes, "");
            }
        }

        if (Folder is null)
        {
            return new DataFileRead(DataFileStatus.Missing, null, "no data folder");
        }

        if (LinkedFolderOf(key) is { } linked)
        {
            return new DataFileRead(DataFileStatus.NotAFile, null, $"inside {linked}, which is a symbolic link");
        }

        return DataFile.Read(Path.Combine(Folder, key), maxBytes);
    }

    /// <summary>
    /// Keeps <paramref name="relativePath"/> as it is for the rest of the run: a file that is there but cannot
    /// be read is never written over. Later writes and deletes of it are dropped, and <paramref name="reason"/>
    /// becomes one of the <see cref="Notices"/>.
    /// </summary>
    public void Protect(string relativePath, string reason)
    {
        var key = Normalise(relativePath);
        lock (_gate)
        {
            if (_protected.Add(key))
            {
                _notices.Add(reason);
            }
        }
    }

    /// <summary>True when <paramref name="relativePath"/> is kept as it is for the rest of the run.</summary>
    public bool IsProtected(string relativePath)
    {
        var key = Normalise(relativePath);
        lock (_gate)
        {
            return _protected.Contains(key);
        }
    }

    /// <summary>How many things the player should be told about the files (one per protected file), oldest first.</summary>
    public int NoticeCount
    {
        get
        {
            lock (_gate)
            {
                return _notices.Count;
            }
        }
    }

    /// <summary>Notice <paramref name="index"/> of <see cref="NoticeCount"/>.</summary>
    public string Notice(int index)
    {
        lock (_gate)
        {
            return _notices[index];
        }
    }

    /// <summary>
    /// Moves the entry at <paramref name="relativePath"/> (a link, a FIFO, a damaged file) out of the way now, to
    /// the first free "&lt;name&gt;.corrupt-&lt;n&gt;", and says where it went; a run that writes nothing leaves it.
    /// </summary>
    public string SetAside(string relativePath)
    {
        var key = Normalise(relativePath);
        if (WritesNothing)
        {
            return "left in place (this run writes nothing to the data folder)";
        }

        try
        {
            return "kept aside as " + DataFile.SetAside(Path.Combine(Folder!, key));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be moved aside ({ShortReason(e)})";
        }
    }

    /// <summary>True while a write is waiting, under way, or finished with an outcome not yet taken.</summary>
    public bool IsBusy
    {
        get
        {
            lock (_gate)
            {
                return _order.Count > 0 || _writing || !_outcomes.IsEmpty;
            }
        }
    }

    /// <summary>Takes the next finished write's outcome, on the frame thread; false when there is none.</summary>
    public bool TryTakeOutcome(out FileWriteOutcome outcome) => _outcomes.TryDequeue(out outcome);

    /// <summary>Blocks until everything handed over before this call is written (or has failed).</summary>
    public void WaitForWrites()
    {
        lock (_gate)
        {
            while (_order.Count > 0 || _writing)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    /// <summary>Waits for the last write, then stops the thread; later requests write nothing.</summary>
    public void Dispose()
    {
        Thread? thread;
        bool wake;
        lock (_gate)
        {
            if (_stopped)
            {
                return;
            }

            _stopped = true;
            thread = _thread;
            wake = _sleeping;
            _sleeping = false;
        }

        if (wake)
        {
            _work.Release();
        }

        thread?.Join();
    }

    /// <summary>
    /// A write for the store: the file it replaces becomes <paramref name="backupRelativePath"/> (none when null);
    /// <paramref name="written"/> runs on the writer thread with whether the write succeeded.
    /// </summary>
    internal void Write(string relativePath, byte[] contents, string? backupRelativePath, Action<bool>? written)
    {
        ArgumentNullException.ThrowIfNull(contents);
        Enqueue(relativePath, contents, backupRelativePath is null ? null : Normalise(backupRelativePath), written);
    }

    private void Enqueue(string relativePath, byte[]? contents, string? backupPath, Action<bool>? written)
    {
        var key = Normalise(relativePath);
        if (WritesNothing)
        {
            return;
        }

        bool wake;
        lock (_gate)
        {
            if (_stopped || _protected.Contains(key))
            {
                return;
            }

            if (_pending.TryGetValue(key, out var older))
            {
                // The newer state replaces the older in place. A replaced file only becomes the backup when
                // every coalesced request allowed it.
                if (older.Pooled)
                {
                    Spare(key, older.Contents!);
                }

                older.Contents = contents;
                older.Length = contents?.Length ?? 0;
                older.Pooled = false;
                older.BackupPath = older.BackupPath is null ? null : backupPath;
                older.Written += written;
                CoalescedCount++;
                return;
            }

            var request = RentRequest();
            request.Contents = contents;
            request.Length = contents?.Length ?? 0;
            request.BackupPath = backupPath;
            request.Written = written;
            wake = Add(key, request);
        }

        // Woken outside the lock, so the writer never wakes only to wait for it.
        if (wake)
        {
            _work.Release();
        }
    }

    // Under the lock: queues a new request; true when the writer sleeps and must be woken (outside the lock,
    // so it never wakes only to wait for it).
    private bool Add(string key, Request request)
    {
        _pending[key] = request;
        _order.Enqueue(key);
        if (_thread is null)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "Ostrel file writer" };
            _thread.Start();
        }

        var wake = _sleeping;
        _sleeping = false;
        return wake;
    }

    // Under the lock.
    private Request RentRequest() => _freeRequests.Count > 0 ? _freeRequests.Pop() : new Request();

    // Under the lock, at a path's first copied write: what its saves need at most at once (one written, one
    // waiting), made now rather than when the writer first falls behind, which is whenever the machine is busy.
    private void Reserve(string key, int length)
    {
        _spares[key] = [NewBuffer(length), NewBuffer(length)];
        _freeRequests.Push(new Request());
        _freeRequests.Push(new Request());
    }

    private static byte[] NewBuffer(int length) => new byte[(int)Math.Min(Array.MaxLength, BitOperations.RoundUpToPowerOf2((uint)Math.Max(length * 2L, 4096)))];

    // Under the lock: a buffer for the path that holds the contents, the given one or the spare when big
    // enough, else a new one with room for the file to grow.
    private byte[] CopyInto(string key, byte[]? buffer, ReadOnlySpan<byte> contents)
    {
        if (buffer is null || buffer.Length < contents.Length)
        {
            if (TakeSpare(key, contents.Length) is { } spare)
            {
                buffer = spare;
            }
            else
            {
                buffer = NewBuffer(contents.Length);
            }
        }

        contents.CopyTo(buffer);
        return buffer;
    }

    // Under the lock: an idle buffer of the path that holds the length; a smaller one is dropped.
    private byte[]? TakeSpare(string key, int length)
    {
        if (!_spares.TryGetValue(key, out var spares))
        {
            return null;
        }

        for (var i = 0; i < spares.Length; i++)
        {
            var spare = spares[i];
            spares[i] = null;
            if (spare is not null && spare.Length >= length)
            {
                return spare;
            }
        }

        return null;
    }

    // Under the lock: keeps an idle buffer of a path, at most two, the bigger ones.
    private void Spare(string key, byte[] buffer)
    {
        if (!_spares.TryGetValue(key, out var spares))
        {
            spares = new byte[]?[2];
            _spares[key] = spares;
        }

        var slot = spares[0] is null ? 0 : spares[1] is null ? 1 : spares[0]!.Length <= spares[1]!.Length ? 0 : 1;
        if (spares[slot] is null || spares[slot]!.Length < buffer.Length)
        {
            spares[slot] = buffer;
        }
    }

    private void Run()
    {
        while (true)
        {
            string? key = null;
            Request? request = null;
            lock (_gate)
            {
                if (_order.Count > 0)
                {
                    key = _order.Dequeue();
                    request = _pending[key];
                    _pending.Remove(key);
                    _writing = true;
                    _inFlightKey = key;
                    _inFlight = request;
                }
                else if (_stopped)
                {
                    return;
                }
                else
                {
                    // Set under the lock, so a request handed over after this point wakes the writer; one
                    // that comes before the wait below leaves the semaphore released and the wait returns.
                    _sleeping = true;
                }
            }

            if (key is null)
            {
                _work.Wait();
                continue;
            }

            var outcome = Perform(key, request!);
            request!.Written?.Invoke(outcome.Succeeded);

            // Nobody may be taking outcomes (a tool, a test): keep the newest few hundred only.
            while (_outcomes.Count >= MaxOutcomes && _outcomes.TryDequeue(out _))
            {
            }

            _outcomes.Enqueue(outcome);
            lock (_gate)
            {
                if (request.Pooled)
                {
                    Spare(key, request.Contents!);
                }

                _inFlightKey = null;
                _inFlight = null;
                request.Contents = null;
                request.Pooled = false;
                request.BackupPath = null;
                request.Written = null;
                _freeRequests.Push(request);
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private FileWriteOutcome Perform(string key, Request request)
    {
        if (!_names.TryGetValue(key, out var names))
        {
            var full = Path.Combine(Folder!, key);
            names = (full, AtomicFile.TemporaryFor(full));
            if (_names.Count < 64)
            {
                _names[key] = names;
            }
        }

        var path = names.Path;
        try
        {
            if (LinkedFolderOf(key) is { } linked)
            {
                throw new IOException($"{linked} is a symbolic link; nothing is written through it");
            }

            if (request.Contents is { } contents)
            {
                if (key.Contains('/', StringComparison.Ordinal))
                {
                    // Sub-folders come and go with their files; the data folder itself is never made again here.
                    var folder = FolderSync.Name(path, Path.GetDirectoryName(path.AsSpan()));
                    if (!Directory.Exists(folder))
                    {
                        CreatePrivateFolder(folder);
                    }
                }

                var backup = request.BackupPath is null ? null : Path.Combine(Folder!, request.BackupPath);
                AtomicFile.Replace(path, contents.AsSpan(0, request.Length), backup, _durability, names.Temporary);
            }
            else
            {
                AtomicFile.Delete(path, _durability);
            }

            return new FileWriteOutcome(key, request.Contents is null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file left behind must not block the next write: that one takes a new name.
            _names.Remove(key);
            return new FileWriteOutcome(key, request.Contents is null, ShortReason(e));
        }
    }

    // The first sub-folder on the way to the file that is a link, if any.
    private string? LinkedFolderOf(string key)
    {
        for (var slash = key.IndexOf('/', StringComparison.Ordinal); slash > 0; slash = key.IndexOf('/', slash + 1))
        {
            if (DataFile.IsSymbolicLink(Path.Combine(Folder!, key[..slash])))
            {
                return key[..slash];
            }
        }

        return null;
    }

    private static void CreatePrivateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
        }
        else
        {
            Directory.CreateDirectory(path, PrivateFolder.Mode);
        }
    }

    /// <summary>The system's reason without the path it names ("No space left on device", "permission denied").</summary>
    internal static string ShortReason(Exception e)
    {
        if (e is UnauthorizedAccessException)
        {
            return "permission denied";
        }

        var message = e.Message;
        var path = message.IndexOf(" : '", StringComparison.Ordinal);
        return UserPaths.Tidy((path > 0 ? message[..path] : message).TrimEnd('.', ' '));
    }

    private static string Normalise(string relativePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(relativePath);

        // Called for every save, so the usual plain name costs no allocation.
        var key = relativePath.Contains('\\', StringComparison.Ordinal) ? relativePath.Replace('\\', '/') : relativePath;
        var bad = Path.IsPathRooted(key);
        var segment = 0;
        for (var i = 0; i <= key.Length && !bad; i++)
        {
            if (i == key.Length || key[i] == '/')
            {
                var part = key.AsSpan(segment, i - segment);
                bad = part.IsEmpty || part is "." || part is "..";
                segment = i + 1;
            }
        }

        if (bad)
        {
            throw new ArgumentException($"'{relativePath}' is not a plain path inside the data folder.", nameof(relativePath));
        }

        return key;
    }

    private sealed class Request
    {
        /// <summary>The bytes to write (the first <see cref="Length"/>); null to delete the file.</summary>
        public byte[]? Contents { get; set; }

        public int Length { get; set; }

        /// <summary>True when <see cref="Contents"/> is one of the writer's own buffers of the path.</summary>
        public bool Pooled { get; set; }

        public string? BackupPath { get; set; }

        public Action<bool>? Written { get; set; }
    }
}

/// <summary>What became of one write or delete: <see cref="Error"/> is null when it reached the disk.</summary>
public readonly record struct FileWriteOutcome(string RelativePath, bool Deleted, string? Error)
{
    public bool Succeeded => Error is null;
}

/// <summary>The two calls that make a write durable; the seam through which tests watch them.</summary>
public interface IWriteDurability
{
    /// <summary>Flushes a written file's bytes to the disk before it is renamed into place.</summary>
    void SyncFile(WrittenFile file);

    /// <summary>Flushes a folder's entries (the rename) to the disk.</summary>
    void SyncFolder(string folder);

    /// <summary>Says that <paramref name="path"/> was just removed, before its folder is flushed (tracing only).</summary>
    void Deleted(string path)
    {
    }
}

/// <summary>The real durability calls: fsync of the file, fsync of the folder.</summary>
public sealed class SystemWriteDurability : IWriteDurability
{
    public static readonly SystemWriteDurability Instance = new();

    public void SyncFile(WrittenFile file) => file.FlushToDisk();

    public void SyncFolder(string folder) => FolderSync.Flush(folder);
}
