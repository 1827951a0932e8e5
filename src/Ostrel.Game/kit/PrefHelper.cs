using Ostrel.Engine.Storage;

namespace LumetKit.Common;

/// <summary>Booleans in the preference store, as the integers 1 and 0.</summary>
public static class PrefHelper
{
    /// <summary>True exactly when the stored integer is 1; any other stored integer is false.</summary>
    public static bool GetBool(string key, bool defaultValue) => Preferences.GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>Stores 1 or 0; does not flush and marks neither serializer changed.</summary>
    public static void SetBool(string key, bool value) => Preferences.SetInt(key, value ? 1 : 0);
}
