using Ostrel.Engine.Logging;
using Ostrel.Engine.Storage;

namespace Ostrel.Game.Application;

/// <summary>The game's own files in the data folder, named relative to it. Writes and deletes never wait on disk.</summary>
public interface IGameFiles
{
    /// <summary>The newest contents handed over, else the file; null when there is neither. Throws when the file cannot be read.</summary>
    byte[]? ReadBytes(string relativePath);

    /// <summary>Hands over the whole new contents; the array is kept, do not change it afterwards.</summary>
    void Write(string relativePath, byte[] contents);

    void Delete(string relativePath);
}

/// <summary>
/// The files beside the installed preference store: temporary file, flush, rename. Nothing is written
/// for an in-memory or read-only store.
/// </summary>
public sealed class DataFolderFiles : IGameFiles
{
    private DataFolderFiles(string? folder) => Folder = folder;

    public string? Folder { get; }

    public static DataFolderFiles ForCurrentStore()
    {
        var store = Preferences.Current;
        return new DataFolderFiles(store.IsInMemory || store.IsReadOnly ? null : store.Folder);
    }

    public byte[]? ReadBytes(string relativePath)
    {
        if (Folder is null)
        {
            return null;
        }

        var path = Path.Combine(Folder, relativePath);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public void Write(string relativePath, byte[] contents)
    {
        ArgumentNullException.ThrowIfNull(contents);
        if (Folder is null)
        {
            return;
        }

        var path = Path.Combine(Folder, relativePath);
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"files: could not write {relativePath}: {e.Message}");
        }
    }

    public void Delete(string relativePath)
    {
        if (Folder is null)
        {
            return;
        }

        try
        {
            File.Delete(Path.Combine(Folder, relativePath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"files: could not delete {relativePath}: {e.Message}");
        }
    }
}
