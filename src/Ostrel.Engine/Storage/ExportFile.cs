using System.Globalization;

namespace Ostrel.Engine.Storage;

/// <summary>
/// Writes a copy of something the player asked for into a folder of theirs. Nothing there is ever replaced:
/// when the name is taken the copy gets "-2", "-3" and so on before its extension.
/// </summary>
public static class ExportFile
{
    /// <summary>Names tried before giving up: a folder holding this many copies of one game has enough.</summary>
    public const int MaxTries = 999;

    /// <summary>
    /// Writes <paramref name="bytes"/> into <paramref name="folder"/> as <paramref name="stem"/> and
    /// <paramref name="extension"/> (".json"), or under the first free numbered name, and returns the path
    /// written. The folder must exist; a file system error is thrown as the system gives it.
    /// </summary>
    public static string WriteNew(string folder, string stem, string extension, ReadOnlySpan<byte> bytes, IWriteDurability? durability = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        ArgumentException.ThrowIfNullOrEmpty(stem);
        ArgumentNullException.ThrowIfNull(extension);
        if (stem.IndexOfAny(['/', '\\']) >= 0)
        {
            throw new ArgumentException($"the name {stem} holds a folder separator", nameof(stem));
        }

        durability ??= new SystemWriteDurability();
        for (var n = 1; n <= MaxTries; n++)
        {
            var name = n == 1 ? stem + extension : string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}{extension}");
            var path = Path.Combine(folder, name);

            // A name seen taken is passed over at once; one taken meanwhile is caught by the move.
            if (!AtomicFile.IsTaken(path) && AtomicFile.TryCreate(path, bytes, durability))
            {
                return path;
            }
        }

        throw new IOException($"{stem}{extension} and every name up to {stem}-{MaxTries}{extension} are taken in {folder}");
    }
}
