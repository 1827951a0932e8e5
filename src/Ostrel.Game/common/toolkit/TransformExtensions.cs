/*
 * Gives transforms chainable component-level edits on top of whole-vector properties. The edits
 * share one pattern: read a vector into a local, change the wanted components, assign the vector
 * back and return the same transform. Names with Local work on values relative to the parent and
 * the others on world values; scale is offered only in the local form. Calls in a chain take
 * effect from left to right, so SetX(2).AddX(3) ends at 5 while AddX(3).SetX(2) ends at 2. No
 * state is kept here, and the transform passed in must not be null, since each method reads or
 * writes it at once.
 */
using System.Numerics;
using Ostrel.Engine.Scene;

namespace CommonKit.Extensions;

/// <summary>
/// Change one part of a transform's position, angles or scale and keep the rest; save and restore a whole
/// transform as a matrix. Setters return the transform for chaining.
/// </summary>
public static class TransformExtensions
{
    public static Transform SetX(this Transform transform, float x)
    {
        // Vector3 is a struct, so this is a copy; changing it does nothing to the transform until
        // it is assigned back.
        var v = transform.Position;
        v.X = x;
        transform.Position = v;
        return transform;
    }

    public static Transform SetY(this Transform transform, float y)
    {
        var v = transform.Position;
        v.Y = y;
        transform.Position = v;
        return transform;
    }

    public static Transform SetZ(this Transform transform, float z)
    {
        var v = transform.Position;
        v.Z = z;
        transform.Position = v;
        return transform;
    }

    /// <summary>
    /// Both components go through one read and one write, where chaining SetX and SetY would assign
    /// the position twice; Z is written back as it was read.
    /// </summary>
    public static Transform SetXY(this Transform transform, float x, float y)
    {
        var v = transform.Position;
        v.X = x;
        v.Y = y;
        transform.Position = v;
        return transform;
    }

    /// <summary>
    /// Moves the transform in the horizontal plane and keeps its height, Y.
    /// </summary>
    public static Transform SetXZ(this Transform transform, float x, float z)
    {
        var v = transform.Position;
        v.X = x;
        v.Z = z;
        transform.Position = v;
        return transform;
    }

    public static Transform SetYZ(this Transform transform, float y, float z)
    {
        var v = transform.Position;
        v.Y = y;
        v.Z = z;
        transform.Position = v;
        return transform;
    }

    /// <summary>
    /// Replaces the whole world position, so unlike the partial setters it needs no read first.
    /// </summary>
    public static Transform Set(this Transform transform, float x, float y, float z)
    {
        transform.Position = new Vector3(x, y, z);
        return transform;
    }

    /// <summary>
    /// A method rather than a property, so it is called with parentheses; it reads the world value,
    /// which differs from LocalX when a parent is moved, turned or scaled.
    /// </summary>
    public static float X(this Transform transform) => transform.Position.X;

    public static float Y(this Transform transform) => transform.Position.Y;

    public static float Z(this Transform transform) => transform.Position.Z;

    /// <summary>
    /// Shifts along the world X axis, whatever way the transform faces: from X = 3, adding -1 gives
    /// 2.
    /// </summary>
    public static Transform AddX(this Transform transform, float x)
    {
        var v = transform.Position;
        v.X += x;
        transform.Position = v;
        return transform;
    }

    public static Transform AddY(this Transform transform, float y)
    {
        var v = transform.Position;
        v.Y += y;
        transform.Position = v;
        return transform;
    }

    public static Transform AddZ(this Transform transform, float z)
    {
        var v = transform.Position;
        v.Z += z;
        transform.Position = v;
        return transform;
    }

    /// <summary>
    /// Works in the parent's space: with a parent at world X = 10, unrotated and unscaled, a local
    /// X of 2 puts the transform at world X = 12.
    /// </summary>
    public static Transform SetLocalX(this Transform transform, float x)
    {
        var v = transform.LocalPosition;
        v.X = x;
        transform.LocalPosition = v;
        return transform;
    }

    public static Transform SetLocalY(this Transform transform, float y)
    {
        var v = transform.LocalPosition;
        v.Y = y;
        transform.LocalPosition = v;
        return transform;
    }

    public static Transform SetLocalZ(this Transform transform, float z)
    {
        var v = transform.LocalPosition;
        v.Z = z;
        transform.LocalPosition = v;
        return transform;
    }

    /// <summary>
    /// Sets two parent-space components in a single assignment and leaves local Z alone.
    /// </summary>
    public static Transform SetLocalXY(this Transform transform, float x, float y)
    {
        var v = transform.LocalPosition;
        v.X = x;
        v.Y = y;
        transform.LocalPosition = v;
        return transform;
    }

    public static Transform SetLocalXZ(this Transform transform, float x, float z)
    {
        var v = transform.LocalPosition;
        v.X = x;
        v.Z = z;
        transform.LocalPosition = v;
        return transform;
    }

    public static Transform SetLocalYZ(this Transform transform, float y, float z)
    {
        var v = transform.LocalPosition;
        v.Y = y;
        v.Z = z;
        transform.LocalPosition = v;
        return transform;
    }

    /// <summary>
    /// Overwrites all three parent-space components, so nothing of the old local position survives.
    /// </summary>
    public static Transform SetLocal(this Transform transform, float x, float y, float z)
    {
        transform.LocalPosition = new Vector3(x, y, z);
        return transform;
    }

    public static float LocalX(this Transform transform) => transform.LocalPosition.X;

    public static float LocalY(this Transform transform) => transform.LocalPosition.Y;

    public static float LocalZ(this Transform transform) => transform.LocalPosition.Z;

    /// <summary>
    /// The offset runs along the parent's X axis, not the transform's own, so the transform's
    /// rotation has no effect on the direction.
    /// </summary>
    public static Transform AddLocalX(this Transform transform, float x)
    {
        var v = transform.LocalPosition;
        v.X += x;
        transform.LocalPosition = v;
        return transform;
    }

    public static Transform AddLocalY(this Transform transform, float y)
    {
        var v = transform.LocalPosition;
        v.Y += y;
        transform.LocalPosition = v;
        return transform;
    }

    public static Transform AddLocalZ(this Transform transform, float z)
    {
        var v = transform.LocalPosition;
        v.Z += z;
        transform.LocalPosition = v;
        return transform;
    }

    /// <summary>
    /// Reads all three world angles, replaces one and assigns them together, so the resulting
    /// rotation depends on the Y and Z angles the getter reports at that moment.
    /// </summary>
    public static Transform SetEulerAngleX(this Transform transform, float x)
    {
        var v = transform.EulerAngles;
        v.X = x;
        transform.EulerAngles = v;
        return transform;
    }

    public static Transform SetEulerAngleY(this Transform transform, float y)
    {
        var v = transform.EulerAngles;
        v.Y = y;
        transform.EulerAngles = v;
        return transform;
    }

    public static Transform SetEulerAngleZ(this Transform transform, float z)
    {
        var v = transform.EulerAngles;
        v.Z = z;
        transform.EulerAngles = v;
        return transform;
    }

    public static float EulerAngleX(this Transform transform) => transform.EulerAngles.X;

    public static float EulerAngleY(this Transform transform) => transform.EulerAngles.Y;

    public static float EulerAngleZ(this Transform transform) => transform.EulerAngles.Z;

    /// <summary>
    /// The sum is assigned without wrapping here: 350 plus 20 is handed to the property as 370.
    /// </summary>
    public static Transform AddEulerAngleX(this Transform transform, float x)
    {
        var v = transform.EulerAngles;
        v.X += x;
        transform.EulerAngles = v;
        return transform;
    }

    public static Transform AddEulerAngleY(this Transform transform, float y)
    {
        var v = transform.EulerAngles;
        v.Y += y;
        transform.EulerAngles = v;
        return transform;
    }

    public static Transform AddEulerAngleZ(this Transform transform, float z)
    {
        var v = transform.EulerAngles;
        v.Z += z;
        transform.EulerAngles = v;
        return transform;
    }

    /// <summary>
    /// Turns the transform relative to its parent; the two other local angles are written back as
    /// read.
    /// </summary>
    public static Transform SetLocalEulerAngleX(this Transform transform, float x)
    {
        var v = transform.LocalEulerAngles;
        v.X = x;
        transform.LocalEulerAngles = v;
        return transform;
    }

    public static Transform SetLocalEulerAngleY(this Transform transform, float y)
    {
        var v = transform.LocalEulerAngles;
        v.Y = y;
        transform.LocalEulerAngles = v;
        return transform;
    }

    public static Transform SetLocalEulerAngleZ(this Transform transform, float z)
    {
        var v = transform.LocalEulerAngles;
        v.Z = z;
        transform.LocalEulerAngles = v;
        return transform;
    }

    public static float LocalEulerAngleX(this Transform transform) => transform.LocalEulerAngles.X;

    public static float LocalEulerAngleY(this Transform transform) => transform.LocalEulerAngles.Y;

    public static float LocalEulerAngleZ(this Transform transform) => transform.LocalEulerAngles.Z;

    /// <summary>
    /// Adds to the stored angle component, which is not in general the same as turning about the
    /// current local X axis once the other angles are non-zero.
    /// </summary>
    public static Transform AddLocalEulerAngleX(this Transform transform, float x)
    {
        var v = transform.LocalEulerAngles;
        v.X += x;
        transform.LocalEulerAngles = v;
        return transform;
    }

    public static Transform AddLocalEulerAngleY(this Transform transform, float y)
    {
        var v = transform.LocalEulerAngles;
        v.Y += y;
        transform.LocalEulerAngles = v;
        return transform;
    }

    public static Transform AddLocalEulerAngleZ(this Transform transform, float z)
    {
        var v = transform.LocalEulerAngles;
        v.Z += z;
        transform.LocalEulerAngles = v;
        return transform;
    }

    /// <summary>
    /// The argument is the new X factor alone, not a uniform scale; Y and Z keep their factors.
    /// </summary>
    public static Transform SetLocalScaleX(this Transform transform, float scale)
    {
        var v = transform.LocalScale;
        v.X = scale;
        transform.LocalScale = v;
        return transform;
    }

    public static Transform SetLocalScaleY(this Transform transform, float scale)
    {
        var v = transform.LocalScale;
        v.Y = scale;
        transform.LocalScale = v;
        return transform;
    }

    public static Transform SetLocalScaleZ(this Transform transform, float scale)
    {
        var v = transform.LocalScale;
        v.Z = scale;
        transform.LocalScale = v;
        return transform;
    }

    public static float LocalScaleX(this Transform transform) => transform.LocalScale.X;

    public static float LocalScaleY(this Transform transform) => transform.LocalScale.Y;

    public static float LocalScaleZ(this Transform transform) => transform.LocalScale.Z;

    /// <summary>
    /// Adds to the factor rather than multiplying it: 0.5 takes a scale of 1 to 1.5 and a scale of
    /// 2 to 2.5.
    /// </summary>
    public static Transform AddLocalScaleX(this Transform transform, float scale)
    {
        var v = transform.LocalScale;
        v.X += scale;
        transform.LocalScale = v;
        return transform;
    }

    public static Transform AddLocalScaleY(this Transform transform, float scale)
    {
        var v = transform.LocalScale;
        v.Y += scale;
        transform.LocalScale = v;
        return transform;
    }

    public static Transform AddLocalScaleZ(this Transform transform, float scale)
    {
        var v = transform.LocalScale;
        v.Z += scale;
        transform.LocalScale = v;
        return transform;
    }

    /// <summary>Destroys every child's scene object at the end of the frame.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        // With three children the indices run 2, 1, 0; with none the loop starts at -1 and the
        // body is not entered.
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            transform.GetChild(i).SceneObject.Destroy();
        }
    }

    /// <summary>Destroys every child's scene object now; walks backwards so the indices stay valid.</summary>
    public static void DestroyImmediateChildren(this Transform transform)
    {
        // Removing child 2 first leaves children 0 and 1 in their places; going forwards, removing
        // child 0 would slide child 1 into slot 0 and the loop would step past it.
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            transform.GetChild(i).SceneObject.DestroyImmediate();
        }
    }

    /// <summary>
    /// Puts the transform exactly on its parent, with the parent's orientation and no scaling of
    /// its own. It returns nothing, so it can only end a chain.
    /// </summary>
    public static void ResetLocal(this Transform t)
    {
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        // The neutral scale is one, not zero: a zero scale would collapse the object to a point.
        t.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Translation x rotation x scale from the world position, world rotation and local scale (not the
    /// world scale). Row-vector form, as System.Numerics uses it: the translation lies in M41..M43.
    /// </summary>
    public static Matrix4x4 ToMatrix4x4(this Transform transform)
    {
        var position = transform.Position;
        var rotation = transform.Rotation;
        var scale = transform.LocalScale;
        // With row vectors the leftmost factor acts first, so a point is scaled, then turned, then
        // moved. With scale 2, no rotation and position (5, 0, 0), the point (1, 0, 0) goes to (7,
        // 0, 0); translating first would have scaled the offset too.
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }

    /// <summary>Applies a matrix made by <see cref="ToMatrix4x4"/>: world position, then world rotation, then local scale.</summary>
    public static void SetMatrix4x4(this Transform transform, Matrix4x4 matrix)
    {
        // The translation can be read straight from the matrix, so the position is applied even
        // when the decomposition below fails.
        transform.Position = matrix.Translation;
        // On success all three parts are restored. On failure the transform keeps its present
        // rotation, and each scale factor is taken as the length of a matrix row: a row is a unit
        // axis times its factor, so scale (2, 0, 1) gives lengths 2, 0 and 1. Lengths carry no
        // sign, so that path yields no negative factors.
        if (Matrix4x4.Decompose(matrix, out var scale, out var rotation, out _))
        {
            transform.Rotation = rotation;
            transform.LocalScale = scale;
            return;
        }

        // A degenerate (zero-scale) matrix has no unique rotation; keep the scale the rows carry.
        transform.LocalScale = new Vector3(
            new Vector3(matrix.M11, matrix.M12, matrix.M13).Length(),
            new Vector3(matrix.M21, matrix.M22, matrix.M23).Length(),
            new Vector3(matrix.M31, matrix.M32, matrix.M33).Length());
    }
}
