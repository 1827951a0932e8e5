using System.Numerics;

namespace CommonKit.Scripts.Utils;

public static class Vector3Utils
{
    /// <summary>Distance with z ignored; the root is taken in double precision.</summary>
    public static float DistanceXY(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return (float)Math.Sqrt(((double)dx * dx) + ((double)dy * dy));
    }
}
