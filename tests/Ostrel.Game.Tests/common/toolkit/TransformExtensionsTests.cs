/*
 * Checks the extension methods that read and change single components of a transform, destroy its
 * children, reset it, or save and restore its pose as a matrix, along with a few vector helpers.
 * Tests on one transform mostly run as a sequence, where each assertion starts from the values the
 * previous calls left. Exact equality is used where the arithmetic is exact in floats, and a
 * tolerance where angles or matrices bring rounding. The host matters mainly for deferred
 * destruction, which needs a step to finish.
 */
using System.Numerics;
using CommonKit.Extensions;
using CommonKit.Scripts.Utils;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;

namespace Ostrel.Game.Tests.Common.Toolkit;

public sealed class TransformExtensionsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ComponentSettersKeepTheOtherComponentsAndChain()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(5, 6, 7);

        // The setter returns the same transform, which is what makes chained calls possible; y
        // stays 6 because only x and z are written.
        Assert.Same(t, t.SetXZ(1, 2));
        Assert.Equal(new Vector3(1, 6, 2), t.Position);

        t.Set(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        // Starting from (1, 2, 3), the chain gives (1, 9, 3), then (2, 9, 3), then (2, 9, 0).
        t.SetY(9).AddX(1).AddZ(-3);
        Assert.Equal(new Vector3(2, 9, 0), t.Position);
        Assert.Equal(9f, t.Y());
    }

    [Fact]
    public void LocalSettersWorkRelativeToTheParent()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);

        child.SetLocal(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), child.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), child.Position);

        // From (1, 2, 3) the setter gives (1, 5, 6), and adding 1 to x gives (2, 5, 6).
        child.SetLocalYZ(5, 6).AddLocalX(1);
        Assert.Equal(new Vector3(2, 5, 6), child.LocalPosition);
        Assert.Equal(2f, child.LocalX());

        // SetX writes the world position. With the parent at x = 10, world x = 0 means local x = 0
        // - 10 = -10.
        child.SetX(0);
        Assert.Equal(-10f, child.LocalX(), 4);
    }

    [Fact]
    public void AddYFromTheOriginReadsBackNegative()
    {
        var t = new SceneObject().Transform;

        t.AddY(-2);

        Assert.Equal(new Vector3(0, -2, 0), t.Position);
        Assert.Equal(-2f, t.Y());
    }

    [Fact]
    public void ScaleAndAngleMembersChangeOneAxis()
    {
        var t = new SceneObject().Transform;

        // A new transform has scale one, so adding 0.5 gives 1.5 on y and leaves the other axes at
        // 1.
        t.AddLocalScaleY(0.5f);
        Assert.Equal(new Vector3(1, 1.5f, 1), t.LocalScale);
        t.SetLocalScaleX(2);
        Assert.Equal(2f, t.LocalScaleX());

        t.SetEulerAngleY(90).AddEulerAngleY(45);
        Assert.Equal(135f, t.EulerAngleY(), 3);
        Assert.Equal(0f, t.EulerAngleX(), 3);
        // The transform has no parent, so local and world angles agree and the y angle of 135 set
        // above must survive the change to x.
        t.SetLocalEulerAngleX(30);
        Assert.Equal(30f, t.LocalEulerAngleX(), 3);
        Assert.Equal(135f, t.LocalEulerAngleY(), 3);
    }

    [Fact]
    public void DestroyChildrenDefersAndImmediateDestroysNow()
    {
        var empty = new SceneObject("empty").Transform;
        // With no children, both calls must simply do nothing.
        empty.DestroyChildren();
        empty.DestroyImmediateChildren();

        var parent = new SceneObject("p").Transform;
        var children = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var c = new SceneObject("c" + i);
            c.Transform.SetParent(parent);
            children.Add(c);
        }

        parent.DestroyChildren();
        // DestroyChildren only schedules the work: the three children still count until the next
        // step. Code that refills a parent in the same frame would therefore see old and new
        // children together.
        Assert.Equal(3, parent.ChildCount);
        _host.Step();
        Assert.All(children, c => Assert.True(c.IsDestroyed));

        // The first three are gone by now, so a count of 0 after the immediate variant, with no
        // step in between, comes from that call alone.
        for (var i = 0; i < 3; i++)
        {
            new SceneObject("d" + i).Transform.SetParent(parent);
        }

        parent.DestroyImmediateChildren();
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void ResetLocalClearsPoseRotationAndScale()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(3, 3, 3);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(1, 2, 3);
        child.LocalEulerAngles = new Vector3(10, 20, 30);
        child.LocalScale = new Vector3(2, 3, 4);

        child.ResetLocal();

        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Quaternion.Identity, child.LocalRotation);
        Assert.Equal(Vector3.One, child.LocalScale);
        // With a local position of zero the child sits exactly on its parent, which the reset must
        // not move.
        Assert.Equal(new Vector3(3, 3, 3), child.Position);
    }

    [Fact]
    public void MatrixCarriesTheTranslationWhereTheEngineExpectsIt()
    {
        var t = new SceneObject().Transform;
        t.Position = new Vector3(4, 5, 6);
        t.EulerAngles = new Vector3(0, 90, 0);
        t.LocalScale = new Vector3(2, 2, 2);

        var m = t.ToMatrix4x4();

        // System.Numerics multiplies row vectors, so the translation belongs in the fourth row,
        // where this property reads it. A transposed matrix would fail here.
        Assert.Equal(new Vector3(4, 5, 6), m.Translation);
        Assert.Equal(t.LocalToWorldMatrix, m);

        // A positive turn about +y sends local +z to +x; scale 2 doubles it.
        var tip = Vector3.Transform(Vector3.UnitZ, m);
        AssertClose(new Vector3(6, 5, 6), tip);
    }

    [Fact]
    public void MatrixUsesLocalScaleNotWorldScale()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalScale = new Vector3(3, 3, 3);
        var child = new SceneObject("c").Transform;
        // The child's world scale is (6, 3, 3), its own scale times the parent's 3. The matrix
        // must carry (2, 1, 1) instead, so it differs from the local-to-world matrix once a parent
        // is scaled.
        child.SetParent(parent, worldPositionStays: false);
        child.LocalScale = new Vector3(2, 1, 1);

        Matrix4x4.Decompose(child.ToMatrix4x4(), out var scale, out _, out _);

        AssertClose(new Vector3(2, 1, 1), scale);
    }

    [Fact]
    public void SetMatrixRoundTripsThePose()
    {
        // The moved and turned parent makes local and world pose differ, so a restore that mixed
        // them up would not come back to the saved values.
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(1, -2, 3);
        parent.EulerAngles = new Vector3(0, 30, 0);
        var t = new SceneObject("t").Transform;
        t.SetParent(parent);
        t.Position = new Vector3(7, 8, 9);
        t.EulerAngles = new Vector3(20, 50, 10);
        t.LocalScale = new Vector3(1, 2, 3);
        var saved = t.ToMatrix4x4();
        var pose = (t.Position, t.Rotation, t.LocalScale);

        // Every part of the pose is overwritten first, so that a SetMatrix4x4 that did nothing, or
        // restored only some parts, would fail.
        t.Position = Vector3.Zero;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        t.SetMatrix4x4(saved);

        AssertClose(pose.Position, t.Position);
        AssertClose(pose.LocalScale, t.LocalScale);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped; a magnitude near 1 means equal rotations.
        Assert.True(MathF.Abs(Quaternion.Dot(pose.Rotation, t.Rotation)) > 0.99999f);
    }

    [Fact]
    public void VectorHelpers()
    {
        Assert.Equal(new Vector3(1, 2, 3), new Vector3(-1, 2, -3).Abs());
        // The centre of (0, 0, 0) and (2, 4, 6) is halfway between them. An empty sequence gives
        // NaN in each component and does not throw, whereas a null sequence throws.
        Assert.Equal(new Vector3(1, 2, 3), new[] { Vector3.Zero, new Vector3(2, 4, 6) }.Center());
        var none = Array.Empty<Vector3>().Center();
        Assert.True(float.IsNaN(none.X) && float.IsNaN(none.Y) && float.IsNaN(none.Z));
        Assert.Throws<NullReferenceException>(() => ((IEnumerable<Vector3>)null!).Center());
        // The z values differ by 10 but are ignored, leaving the 3-4-5 triangle in the XY plane.
        Assert.Equal(5f, Vector3Utils.DistanceXY(new Vector3(0, 0, 5), new Vector3(3, 4, -5)));
    }

    [Fact]
    public void MissingTransformFailsWithNullReference()
    {
        Transform t = null!;

        // An extension method can be called on null, so the exception has to come from inside it.
        // A missing transform must fail and not be skipped quietly.
        Assert.Throws<NullReferenceException>(() => t.SetX(1));
        Assert.Throws<NullReferenceException>(() => t.ToMatrix4x4());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
