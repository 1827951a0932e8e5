namespace Ostrel.Engine.Storage;

/// <summary>One stored value: a text, or (when <see cref="Text"/> is null) an integer.</summary>
internal readonly record struct PreferenceValue(string? Text, int Number)
{
    public static PreferenceValue Of(string text) => new(text, 0);

    public static PreferenceValue Of(int number) => new(null, number);
}
