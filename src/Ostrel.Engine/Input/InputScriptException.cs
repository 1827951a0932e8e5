namespace Ostrel.Engine.Input;

/// <summary>A line of an input script that cannot be read; <see cref="LineNumber"/> counts from 1.</summary>
public sealed class InputScriptException : FormatException
{
    public InputScriptException(int lineNumber, string reason)
        : base($"line {lineNumber}: {reason}")
    {
        LineNumber = lineNumber;
        Reason = reason;
    }

    /// <summary>The whole file is unusable (a folder, binary data); <see cref="LineNumber"/> is 0.</summary>
    public InputScriptException(string reason)
        : base(reason)
    {
        Reason = reason;
    }

    public int LineNumber { get; }

    public string Reason { get; }
}
