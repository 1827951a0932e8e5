using System.Diagnostics;

namespace Ostrel.Window.Tests;

/// <summary>
/// What one program plays, recorded by parec as 16-bit mono at 44.1 kHz from the monitor of a null sink made
/// for this recording alone: the program is pointed at it (<see cref="Environment"/>), so the sound of
/// window tests running beside it never mixes in. Needs a PulseAudio server (scripts/pulse-null-sink.sh).
/// </summary>
public sealed class PulseRecording : IDisposable
{
    public const int Rate = 44100;

    private readonly Process _parec;
    private readonly string _path;
    private readonly string _module;
    private bool _disposed;

    private PulseRecording(Process parec, string path, string sink, string module)
    {
        _parec = parec;
        _path = path;
        _module = module;
        Environment = new Dictionary<string, string?> { ["PULSE_SINK"] = sink };
    }

    /// <summary>What the recorded program's environment needs to play to this recording's sink.</summary>
    public IReadOnlyDictionary<string, string?> Environment { get; }

    /// <summary>Why sound cannot be recorded here, or null when it can.</summary>
    public static string? Missing
    {
        get
        {
            if (!OperatingSystem.IsLinux())
            {
                return "The sound window tests record a PulseAudio sink: Linux only.";
            }

            var (code, _) = Tool("pactl", "info");
            return code == 0
                ? null
                : "No PulseAudio server answers: start one with scripts/pulse-null-sink.sh (and export what it prints) to test the program's sound.";
        }
    }

    /// <summary>Makes a sink and starts recording its monitor into <paramref name="path"/>.</summary>
    public static PulseRecording Start(string path)
    {
        var sink = "ostrel_test_" + Guid.NewGuid().ToString("N")[..12];
        var (code, module) = Tool("pactl", "load-module", "module-null-sink", $"sink_name={sink}", "rate=44100", "channels=2");
        Assert.True(code == 0, $"pactl could not make the sink {sink}");
        // parec writes raw samples to its standard output; the shell hands that to the file and gets out of the way.
        var start = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { "-c", "exec parec -d \"$1\" --raw --format=s16le --rate=44100 --channels=1 --latency-msec=10 > \"$2\"", "sh", sink + ".monitor", path })
        {
            start.ArgumentList.Add(arg);
        }

        var parec = Process.Start(start)!;

        // The stream needs a moment to connect; a sound played before it would be missed.
        Thread.Sleep(TimeSpan.FromMilliseconds(500));
        if (parec.HasExited)
        {
            Assert.Fail($"parec ended at once: {parec.StandardError.ReadToEnd()}");
        }

        return new PulseRecording(parec, path, sink, module.Trim());
    }

    /// <summary>Ends the recording and reads it, from its first sample on, as samples of -32768..32767.</summary>
    public short[] Stop()
    {
        Thread.Sleep(TimeSpan.FromMilliseconds(500));
        Dispose();
        var bytes = File.ReadAllBytes(_path);
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!_parec.HasExited)
        {
            _parec.Kill();
            _parec.WaitForExit();
        }

        _parec.Dispose();
        Tool("pactl", "unload-module", _module);
    }

    private static (int Code, string Output) Tool(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return (-1, "");
        }
    }
}
