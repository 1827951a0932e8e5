/*
 * Pins down the geometry conventions and hierarchy rules of Transform: left-handed axes, Euler
 * angles in degrees, row-vector matrices, reparenting and sibling order. Expected values are
 * worked out by hand and compared through AssertClose, which allows for rounding. Transforms come
 * from new scene objects, so each test first creates a host for them to live in. The hand-worked
 * numbers build on the axis directions fixed by the first test: a yaw of 90 sends forward to +X
 * and right to -Z.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Tests.Scene;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    [Fact]
    public void A_positive_turn_about_y_turns_forward_towards_right()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;

        t.EulerAngles = new Vector3(0, 90, 0);
        AssertClose(Vector3.UnitX, t.Forward);
        AssertClose(-Vector3.UnitZ, t.Right);

        // A positive pitch tips the forward axis down.
        t.EulerAngles = new Vector3(90, 0, 0);
        AssertClose(-Vector3.UnitY, t.Forward);

        // A roll of 90 lifts the right axis to +Y.
        t.EulerAngles = new Vector3(0, 0, 90);
        AssertClose(Vector3.UnitY, t.Right);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 200, 350)]
    [InlineData(300, 90, 0)]
    [InlineData(45, 0, 180)]
    public void Euler_angles_read_back_as_written(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);

        var back = t.LocalEulerAngles;
        // One rotation can have several Euler triples, so the result is turned back into a
        // quaternion and compared as a rotation first.
        var again = EulerAngles3.ToQuaternion(back);

        // The same rotation (q and -q are equal rotations), reported in [0, 360).
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.LocalRotation)) > 1 - 1e-5f, $"{back} is not {x},{y},{z}");
        Assert.InRange(back.X, 0, 360);
        Assert.InRange(back.Y, 0, 360);
        Assert.InRange(back.Z, 0, 360);
        // Angles are compared one by one only while the pitch is less than 90 degrees from level;
        // past that, the same rotation may be reported as a different triple.
        if (x is < 90 or > 270)
        {
            AssertClose(new Vector3(x, y, z), back, 0.01f);
        }
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_not_to()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child").Transform;
        child.Position = new Vector3(5, 0, 0);
        child.EulerAngles = new Vector3(0, 30, 0);

        child.SetParent(parent);

        AssertClose(new Vector3(5, 0, 0), child.Position);
        AssertClose(new Vector3(0, 30, 0), child.EulerAngles, 0.01f);
        // The parent doubles sizes, so keeping a world scale of one means that the child's local
        // scale has been halved.
        AssertClose(Vector3.One, child.LossyScale);
        // The offset from the parent is (5,0,0) - (1,2,3) = (4,-2,-3). Along the parent's right
        // (-Z), up and forward (+X) that is (3,-2,4), and dividing by the scale of 2 gives
        // (1.5,-1,2).
        AssertClose(new Vector3(1.5f, -1f, 2f), child.LocalPosition);
        Assert.DoesNotContain(child.SceneObject, host.World.Roots);

        child.SetParent(null);
        AssertClose(new Vector3(5, 0, 0), child.Position);
        Assert.Contains(child.SceneObject, host.World.Roots);

        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(1, 0, 0);
        other.SetParent(parent, worldPositionStays: false);
        AssertClose(new Vector3(1, 0, 0), other.LocalPosition);
        // The local offset (1,0,0) is doubled to (2,0,0), turned by the yaw to (0,0,-2) and added
        // to (1,2,3), giving (1,2,1).
        AssertClose(new Vector3(1, 2, 1), other.Position);
        // "other" is already a child of "parent", so this would close a loop in the hierarchy and
        // is refused.
        Assert.Throws<ArgumentException>(() => parent.SetParent(other));
    }

    /// <summary>
    /// The index counts places after the child has been taken out: moving "a" to 2 gives "b c a d
    /// e". Out-of-range indexes are clamped, so 9 means the last place and -3 the first.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "d a b c e")]
    [InlineData(0, 2, "b c a d e")]
    [InlineData(1, 9, "a c d e b")]
    [InlineData(4, -3, "e a b c d")]
    [InlineData(2, 2, "a b c d e")]
    public void Children_keep_their_order_through_moves_removals_and_a_size_given_up_front(int child, int index, string expected)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent").Transform;
        // Smaller than the five children added below, so the reserved size must act as a hint and
        // not as a limit.
        parent.EnsureChildCapacity(2);
        var names = new[] { "a", "b", "c", "d", "e" };
        var children = new Transform[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            children[i] = new SceneObject(names[i]).Transform;
            children[i].SetParent(parent);
        }

        children[child].SetSiblingIndex(index);
        Assert.Equal(expected, Order(parent));
        Assert.Equal(expected.Split(' ').ToList().IndexOf(names[child]), children[child].GetSiblingIndex());

        // A child that leaves closes its gap; the rest keep their order and the last index is gone.
        var leaving = parent.GetChild(1);
        leaving.SetParent(null);
        Assert.Equal(string.Join(' ', expected.Split(' ').Where(n => n != leaving.Name)), Order(parent));
        // Four children remain, with indexes 0 to 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(4));
        Assert.Null(parent.Find(leaving.Name));
        Assert.Same(parent.GetChild(0), parent.Find(parent.GetChild(0).Name));
    }

    [Fact]
    public void The_world_matrix_is_row_vector_with_translation_in_the_last_row()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject().Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject().Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        var m = parent.LocalToWorldMatrix;
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(m.M41, m.M42, m.M43));
        // The child sits one unit along the parent's forward axis, which the yaw has turned to +X:
        // (1,2,3) + (1,0,0).
        AssertClose(new Vector3(2, 2, 3), child.Position);
        AssertClose(child.Position, parent.TransformPoint(new Vector3(0, 0, 1)));
        AssertClose(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        // Moving the parent moves the child's cached matrix too.
        parent.Position = new Vector3(0, 0, 0);
        // The child's position was read above, before the parent moved, so a cache that was not
        // invalidated would still answer (2,2,3).
        AssertClose(new Vector3(1, 0, 0), child.Position);
    }

    [Fact]
    public void RotateAround_and_LookAt_follow_the_left_handed_convention()
    {
        using var host = new HeadlessHost();
        var t = new SceneObject().Transform;
        t.Position = new Vector3(0, 0, 1);
        // The orbit turns the object as well as moving it, so the yaw also becomes 90.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        AssertClose(new Vector3(1, 0, 0), t.Position);
        AssertClose(new Vector3(0, 90, 0), t.EulerAngles, 0.01f);

        t.Position = new Vector3(0, 5, -5);
        // The direction to the origin is (0,-5,5), half down and half forward. Positive pitch tips
        // down, so the angles are (45,0,0), and the yaw left by RotateAround is replaced.
        t.LookAt(Vector3.Zero);
        AssertClose(Vector3.Normalize(new Vector3(0, -1, 1)), t.Forward);
        AssertClose(new Vector3(45, 0, 0), t.EulerAngles, 0.01f);
    }

    private static string Order(Transform parent)
    {
        var names = new List<string>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            names.Add(parent.GetChild(i).Name);
        }

        return string.Join(' ', names);
    }

    /// <summary>
    /// The tolerance bounds the length of the difference vector, not the difference of each
    /// component.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
