using System.Diagnostics;

namespace Ostrel.Window.Tests;

/// <summary>Runs the built desktop program of the same configuration as a child process.</summary>
public static class DesktopProgram
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    // Where the program starts unless a test says otherwise: empty and made here, so it never holds the
    // checkout, whose path the program would then print relative to it.
    private static readonly Lazy<string> EmptyFolder = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("ostrel-cwd-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        return folder;
    });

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
    public static string? NativeProgram => Environment.GetEnvironmentVariable("OSTREL_NATIVE_PROGRAM") is { Length: > 0 } path ? Path.GetFullPath(path) : null;

    /// <summary>The command a user types to run the program: the path quoted when it holds a space.</summary>
    public static string TypedCommand => NativeProgram is { } native ? Quoted(native) : "dotnet " + Quoted(AssemblyPath);

    private static string Quoted(string path) => path.Contains(' ', StringComparison.Ordinal) ? $"\"{path}\"" : path;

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
            WorkingDirectory = workingDirectory ?? EmptyFolder.Value,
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

        var display = XDisplay.Open();
        start.Environment["DISPLAY"] = display.Name;
        try
        {
            return new Running(Process.Start(start)!, string.Join(' ', start.ArgumentList), display);
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    /// <summary>A started program whose output is being collected.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly string _commandLine;
        private readonly Task<string> _output;
        private readonly Task<string> _error;

        internal Running(Process process, string commandLine, XDisplay display)
        {
            _process = process;
            _commandLine = commandLine;
            Display = display;
            _output = process.StandardOutput.ReadToEndAsync();
            _error = process.StandardError.ReadToEndAsync();
        }

        /// <summary>The X display the program's window is on.</summary>
        public XDisplay Display { get; }

        /// <summary>The program's process id, which its window carries.</summary>
        public int Id => _process.Id;

        /// <summary>
        /// Waits until the program's main thread has sat in the window's event wait for half a second: it has
        /// handled every event sent so far and draws nothing more until the next. Its processor time would not
        /// do: on a loaded machine a drawing program can be starved of the processor, and one that draws sleeps
        /// between frames in a timed sleep, not in poll.
        /// </summary>
        public void WaitUntilStill()
        {
            var wchan = $"/proc/{Id}/task/{Id}/wchan";
            var still = 0;
            for (var attempt = 0; attempt < 1200; attempt++)
            {
                still = File.ReadAllText(wchan).Trim() == "do_sys_poll" ? still + 1 : 0;
                if (still == 5)
                {
                    return;
                }

                Thread.Sleep(100);
            }

            Assert.Fail($"the program's main thread did not wait for window events within two minutes ({wchan})");
        }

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
            // Gone before this returns: a killed run's data-folder lock would make the next run read-only.
            if (!_process.HasExited)
            {
                // Waits until it is gone: a program started next on the same folder would otherwise find the
                // killed one still holding its lock (a native program starts soon enough to).
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(Timeout);
            }

            _process.Dispose();
            Display.Dispose();
        }
    }
}
