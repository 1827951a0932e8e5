namespace Ostrel.Engine.Scene;

/// <summary>Named layers. Index 0 is "Default" and 5 is "UI"; games name the rest.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int Everything = ~0;

    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[Default] = "Default";
        Names[UI] = "UI";
    }

    public static void Define(int index, string name) => Names[index] = name;

    /// <summary>The index of a layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string? LayerToName(int index) => index is >= 0 and < 32 ? Names[index] : null;

    public static int MaskOf(int layer) => 1 << (layer & 31);
}
