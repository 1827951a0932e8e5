using System.Globalization;
using System.Numerics;

namespace Ostrel.Sandbox;

/// <summary>
/// Where the sandbox camera stands and the point it looks at, in board units (cell [x, z] stands at
/// (x, 0, z)), written <c>X,Y,Z;X,Y,Z</c>: a view of the board other than the fixed one.
/// </summary>
public readonly record struct SandboxCamera(Vector3 Eye, Vector3 Target)
{
    /// <summary>Far enough that no view of the board can want more; it keeps a typo from losing the board.</summary>
    public const float MaxDistance = 1000f;

    /// <summary>The pose <paramref name="text"/> writes, or null and why not in <paramref name="error"/>.</summary>
    public static SandboxCamera? Parse(string text, out string error)
    {
        ArgumentNullException.ThrowIfNull(text);
        var points = text.Split(';', StringSplitOptions.TrimEntries);
        if (points.Length != 2 || Point(points[0]) is not { } eye || Point(points[1]) is not { } target)
        {
            error = $"'{text}' is not X,Y,Z;X,Y,Z (where the camera stands; what it looks at)";
            return null;
        }

        if (Vector3.Distance(eye, target) < 0.01f)
        {
            error = $"'{text}' looks from a point at itself";
            return null;
        }

        error = string.Empty;
        return new SandboxCamera(eye, target);
    }

    private static Vector3? Point(string text)
    {
        var fields = text.Split(',', StringSplitOptions.TrimEntries);
        if (fields.Length != 3)
        {
            return null;
        }

        Span<float> xyz = stackalloc float[3];
        for (var i = 0; i < 3; i++)
        {
            if (!float.TryParse(fields[i], NumberStyles.Float, CultureInfo.InvariantCulture, out xyz[i]) || !float.IsFinite(xyz[i]) || MathF.Abs(xyz[i]) > MaxDistance)
            {
                return null;
            }
        }

        return new Vector3(xyz[0], xyz[1], xyz[2]);
    }
}
