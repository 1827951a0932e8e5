/*
 * Joins one folder with the fixed file names once, at construction; only the search for a free
 * corrupt name looks at the disk.
 */
namespace Ostrel.Engine.Storage;

/// <summary>The paths of one store folder.</summary>
internal sealed class StoreFiles(string folder)
{
    /// <summary>
    /// Contains the infix StoreLoader's cleanup matches, so a leftover write probe is swept at a
    /// later open that holds the lock.
    /// </summary>
    public const string TemporaryPrefix = PreferenceStore.FileName + AtomicFile.TemporaryInfix;

    public string Folder { get; } = folder;

    public string StorePath { get; } = Path.Combine(folder, PreferenceStore.FileName);

    public string BackupPath { get; } = Path.Combine(folder, PreferenceStore.BackupFileName);

    public string LockPath { get; } = Path.Combine(folder, PreferenceStore.LockFileName);

    /// <summary>The first free "&lt;file&gt;.corrupt-&lt;n&gt;" beside <paramref name="path"/>.</summary>
    public static string CorruptPathFor(string path)
    {
        // With prefs.json.corrupt-1 present this gives prefs.json.corrupt-2; the name is not
        // reserved, so the caller must move the file there itself.
        for (var n = 1; ; n++)
        {
            var candidate = $"{path}.corrupt-{n}";
            if (!File.Exists(candidate))
            {
                return candidate;
            }
        }
    }
}
