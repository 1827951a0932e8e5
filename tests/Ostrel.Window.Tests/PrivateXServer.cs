using System.Diagnostics;

namespace Ostrel.Window.Tests;

/// <summary>An Xvfb server of this test run's own, so that programs on other displays never show on it.</summary>
public sealed class PrivateXServer : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private readonly Process _shell;

    private PrivateXServer(Process shell, string display)
    {
        _shell = shell;
        Display = display;
    }

    /// <summary>The DISPLAY value of the server, such as ":3".</summary>
    public string Display { get; }

    /// <summary>True when Xvfb is on the PATH, so the tests can start servers of their own.</summary>
    public static bool IsAvailable { get; } = OperatingSystem.IsLinux() && (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Any(folder => File.Exists(Path.Combine(folder, "Xvfb")));

    /// <summary>Starts a server on a free display number and returns once it takes clients.</summary>
    /// <param name="options">More Xvfb options, such as "-extension GLX" for a server without OpenGL.</param>
    public static PrivateXServer Start(string options = "")
    {
        // Xvfb picks a free number itself (-displayfd) and prints it once it listens. The shell keeps reading
        // our pipe and stops the server when it closes, so a test run that is killed leaves no server behind.
        var start = new ProcessStartInfo("sh")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"Xvfb -displayfd 1 -screen 0 1920x1200x24 -nolisten tcp -noreset {options} 2>/dev/null & server=$!; read _; kill $server; wait $server");
        var shell = Process.Start(start)!;
        var line = shell.StandardOutput.ReadLineAsync();
        var number = -1;
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, out number))
        {
            Stop(shell);
            Assert.Fail($"Xvfb did not start within {StartTimeout.TotalSeconds} s");
        }

        return new PrivateXServer(shell, ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose() => Stop(_shell);

    private static void Stop(Process shell)
    {
        try
        {
            shell.StandardInput.Close();
            if (!shell.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                shell.Kill(entireProcessTree: true);
            }
        }
        catch (InvalidOperationException)
        {
        }
        finally
        {
            shell.Dispose();
        }
    }
}
