using System.Diagnostics;

namespace Ostrel.Window.Tests;

/// <summary>Runs the built desktop program of the same configuration as a child process.</summary>
public static class DesktopProgram
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string StandardOutput, string StandardError)
    {
        public IReadOnlyList<string> ErrorLines => StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>ostrel.dll beside the Desktop project's output for this test assembly's configuration.</summary>
    public static string AssemblyPath
    {
        get
        {
            // Test output is tests/Ostrel.Window.Tests/bin/CONFIG/TFM/.
            var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var framework = here.Name;
            var configuration = here.Parent!.Name;
            var root = here;
            while (root is not null && !File.Exists(Path.Combine(root.FullName, "Ostrel.sln")))
            {
                root = root.Parent;
            }

            Assert.True(root is not null, $"no Ostrel.sln above {AppContext.BaseDirectory}");
            var path = Path.Combine(root!.FullName, "src", "Ostrel.Desktop", "bin", configuration, framework, "ostrel.dll");
            Assert.True(File.Exists(path), $"the desktop program is not built: {path}");
            return path;
        }
    }

    /// <summary>
    /// The native image to run in place of <c>dotnet ostrel.dll</c>, when <c>OSTREL_NATIVE_PROGRAM</c> names one
    /// (a program published with <c>-p:PublishAot=true</c>), so the same tests play it.
    /// </summary>
    public static string? NativeProgram => Environment.GetEnvironmentVariable("OSTREL_NATIVE_PROGRAM") is { Length: > 0 } path ? path : null;

    /// <summary>How the tests start the program, as its messages name it: <c>dotnet PATH/ostrel.dll</c> or the native program.</summary>
    public static string Invocation => NativeProgram is { } native ? AsTypedFromTemp(native) : $"dotnet {AssemblyPath}";

    // The program names itself relative to its working folder, the temp folder, when it lies below it.
    private static string AsTypedFromTemp(string path)
    {
        var relative = Path.GetRelativePath(Path.GetTempPath(), Path.GetFullPath(path));
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? Path.GetFullPath(path) : "./" + relative;
    }

    /// <summary>Runs <c>dotnet ostrel.dll args</c> (or the native program) to its end; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null, TimeSpan? timeout = null)
    {
        using var running = Start(args, environment, workingDirectory);
        return running.WaitForExit(timeout);
    }

    /// <summary>Starts the program and leaves it running, for tests that act on its window meanwhile.</summary>
    public static Running Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(NativeProgram ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Path.GetTempPath(),
        };
        if (NativeProgram is null)
        {
            start.ArgumentList.Add(AssemblyPath);
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // A developer's own data folder must never leak into a test run.
        start.Environment.Remove("OSTREL_DATA_DIR");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return new Running(Process.Start(start)!, string.Join(' ', start.ArgumentList));
    }

    /// <summary>A started program whose output is being collected.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly string _commandLine;
        private readonly Task<string> _output;
        private readonly Task<string> _error;

        internal Running(Process process, string commandLine)
        {
            _process = process;
            _commandLine = commandLine;
            _output = process.StandardOutput.ReadToEndAsync();
            _error = process.StandardError.ReadToEndAsync();
        }

        /// <summary>The program's process id, which its window carries.</summary>
        public int Id => _process.Id;

        public Result WaitForExit(TimeSpan? timeout = null)
        {
            var limit = timeout ?? Timeout;
            if (!_process.WaitForExit(limit))
            {
                _process.Kill(entireProcessTree: true);
                Assert.Fail($"ostrel did not exit within {limit.TotalSeconds} s: {_commandLine}");
            }

            _process.WaitForExit();
            return new Result(_process.ExitCode, _output.GetAwaiter().GetResult(), _error.GetAwaiter().GetResult());
        }

        public void Dispose()
        {
            if (!_process.HasExited)
            {
                // Waits until it is gone: a program started next on the same folder would otherwise find the
                // killed one still holding its lock (a native program starts soon enough to).
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }

            _process.Dispose();
        }
    }
}
