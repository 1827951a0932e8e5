using System.Numerics;

namespace CommonKit.Extensions;

public static class Vector3Extensions
{
    public static Vector3 Abs(this Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>The mean of the points; an empty sequence gives NaN in every component, a missing one a null-reference error.</summary>
    public static Vector3 Center(this IEnumerable<Vector3> vectors)
    {
        float x = 0f, y = 0f, z = 0f;
        var count = 0;
        foreach (var v in vectors)
        {
            x += v.X;
            y += v.Y;
            z += v.Z;
            count++;
        }

        float n = count;
        return new Vector3(x / n, y / n, z / n);
    }
}
