using System.Diagnostics;
using System.Globalization;
using Ostrel.Engine.Storage;

namespace Ostrel.Benchmarks.Storage;

/// <summary>
/// What the file writer costs while the game idles: one small save a second for a number of seconds, and the
/// process's CPU time over them. <c>writer</c> hands each save to the background writer; <c>direct</c> writes
/// the same bytes durably on the spot (temporary file, fsync, rename, folder fsync), the least the saves can
/// cost. Run each in its own process, in turn, and compare the printed milliseconds.
/// </summary>
public static class IdleWriterProbe
{
    public static void Run(string mode, int seconds)
    {
        if (mode is not ("writer" or "direct"))
        {
            throw new ArgumentException($"mode '{mode}' is neither writer nor direct", nameof(mode));
        }

        var folder = Directory.CreateTempSubdirectory("ostrel-bench-idle-").FullName;
        var bytes = new byte[600];
        try
        {
            using var writer = new BackgroundFileWriter(folder);
            var save = mode == "writer" ? (Action)(() => writer.Write("game.json", bytes.AsSpan())) : () => WriteDirect(folder, bytes);

            // One save first, so both modes start with their code compiled and the writer's thread running.
            save();
            writer.WaitForWrites();
            Thread.Sleep(1000);

            using var process = Process.GetCurrentProcess();
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            var threadBefore = WriterThreadNanoseconds();
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < seconds; i++)
            {
                bytes[i % bytes.Length]++;
                save();
                Thread.Sleep(1000);
            }

            writer.WaitForWrites();
            process.Refresh();
            var cpu = process.TotalProcessorTime - cpuBefore;
            var thread = WriterThreadNanoseconds() - threadBefore;
            var wrote = File.ReadAllBytes(Path.Combine(folder, "game.json")).AsSpan().SequenceEqual(bytes);
            var threadText = thread is { } ns ? string.Create(CultureInfo.InvariantCulture, $", writer thread {ns / 1e6:F2} ms") : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mode}: cpu {cpu.TotalMilliseconds:F1} ms over {clock.Elapsed.TotalSeconds:F1} s{threadText}, {seconds} saves, last save on disk {wrote}"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Linux only: the writer thread's time on a processor, from the kernel's per-thread scheduler figures.
    private static long? WriterThreadNanoseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        foreach (var task in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                if (File.ReadAllText(Path.Combine(task, "comm")).StartsWith("Ostrel file", StringComparison.Ordinal))
                {
                    var figures = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                    return long.Parse(figures[0], CultureInfo.InvariantCulture);
                }
            }
            catch (IOException)
            {
            }
        }

        return null;
    }

    private static void WriteDirect(string folder, byte[] bytes)
    {
        var path = Path.Combine(folder, "game.json");
        var temporary = path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
        SystemWriteDurability.Instance.SyncFolder(folder);
    }
}
