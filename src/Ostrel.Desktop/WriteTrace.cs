using Ostrel.Engine.Storage;

namespace Ostrel.Desktop;

/// <summary>
/// With <c>OSTREL_TRACE_WRITES=1</c>, every write of the data folder says on standard output what it is
/// about to make durable and when it is: "write &lt;file&gt; &lt;base64 of its bytes&gt;" before the file's
/// flush and rename, "delete &lt;file&gt;" once a file is removed, "durable" after the folder's flush. The kill stress test aims at these moments and
/// checks what a restart finds against them.
/// </summary>
internal sealed class WriteTrace(string folder) : IWriteDurability
{
    public const string EnvironmentVariable = "OSTREL_TRACE_WRITES";

    private readonly TextWriter _out = Console.Out;

    public static IWriteDurability? FromEnvironment(string folder) =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) == "1" ? new WriteTrace(folder) : null;

    public void SyncFile(WrittenFile file)
    {
        var name = Path.GetRelativePath(folder, file.Path);
        var end = name.IndexOf(".tmp-", StringComparison.Ordinal);
        var target = end < 0 ? name : name[..end];
        _out.WriteLine($"write {target.Replace('\\', '/')} {Convert.ToBase64String(File.ReadAllBytes(file.Path))}");
        _out.Flush();
        SystemWriteDurability.Instance.SyncFile(file);
    }

    public void Deleted(string path)
    {
        _out.WriteLine($"delete {Path.GetRelativePath(folder, path).Replace('\\', '/')}");
        _out.Flush();
    }

    public void SyncFolder(string path)
    {
        SystemWriteDurability.Instance.SyncFolder(path);
        _out.WriteLine("durable");
        _out.Flush();
    }
}
