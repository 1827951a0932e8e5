/*
 * Gives a test its own uniquely named directory, created by the constructor and deleted by
 * Dispose, so tests using it do not meet each other's files.
 */
namespace Ostrel.Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temp folder, removed with everything in it.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ostrel-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Array.ConvertAll(Directory.GetFiles(Path), f => System.IO.Path.GetFileName(f)!);

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; swallowing it keeps cleanup
        // from failing a test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
