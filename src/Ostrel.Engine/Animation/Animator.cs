using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Animation;

/// <summary>An animation controller with named states.</summary>
public partial class Animator : Component
{
    /// <summary>The hash of a state name, as <c>Play</c> takes it.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a: stable across runs and platforms, unlike string.GetHashCode.
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var c in name)
            {
                hash = (hash ^ c) * 16777619;
            }

            return hash;
        }
    }
}
