/*
 * Casts rays at boxes placed in a headless world and checks the reported hit, the layer mask, the
 * transform and the batch form. Queries are made without running a frame, so moves, hiding and
 * destruction must count at once. The alias is needed because inside this namespace the plain name
 * Physics means a namespace and not the query class.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Physics;
using Ostrel.Engine.Scene;
using PhysicsQueries = Ostrel.Engine.Physics.Physics;

namespace Ostrel.Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void HitReportsPointNormalDistanceAndCollider()
    {
        var box = Box("box", new Vector3(0, 0, 10), layer: 0);

        // The direction has length 3, yet the distance is expected in world units: the box centre
        // at 10 less half its size gives 9.5.
        var hit = PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ * 3f);

        Assert.Same(box, hit.Collider);
        Assert.True(hit.HasHit);
        AssertClose(new Vector3(0, 0, 9.5f), hit.Point);
        AssertClose(-Vector3.UnitZ, hit.Normal);
        Assert.Equal(9.5f, hit.Distance, 4);
    }

    [Fact]
    public void MissGivesAnEmptyRecord()
    {
        Box("box", new Vector3(0, 0, 10), layer: 0);

        Assert.Equal(default, PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitX));
        // The near face is at 9.5, just out of reach of 9; the ray in the next line starts behind
        // the box and points away from it.
        Assert.Equal(default, PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance: 9f));
        Assert.Equal(default, PhysicsQueries.Raycast(new Vector3(0, 0, 20), Vector3.UnitZ));
    }

    [Fact]
    public void MaskSkipsOtherLayersAndTheNearestMaskedHitWithinLengthWins()
    {
        Box("near", new Vector3(0, 0, 5), layer: 3);
        var middle = Box("middle", new Vector3(0, 0, 10), layer: 4);
        Box("far", new Vector3(0, 0, 15), layer: 4);

        Assert.Equal("near", PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ).Collider?.Name);
        // The box on layer 3 is closer but masked out, so the hit is the nearer of the two on
        // layer 4. Its face is at 9.5, which is why a length of 9 finds nothing.
        Assert.Same(middle, PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, Layers.MaskOf(4)).Collider);
        Assert.Null(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ, 9f, Layers.MaskOf(4)).Collider);
    }

    [Fact]
    public void BoxFollowsItsTransformAndIgnoresInactiveObjects()
    {
        var box = Box("box", new Vector3(0, 0, 10), layer: 0);
        box.Size = new Vector3(1, 1, 2);
        box.Center = new Vector3(0, 0, 1);
        box.Transform.LocalScale = new Vector3(1, 1, 2);
        box.Transform.EulerAngles = new Vector3(0, 90, 0);

        // Turned a quarter about y: the box's local z (length 2 x scale 2 from local 0..4) now runs along world +x.
        var hit = PhysicsQueries.Raycast(new Vector3(2, 0, 0), Vector3.UnitZ);
        Assert.Same(box, hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 4);
        // The turned box runs from x = 0 to 4. Were Center ignored, it would run from -2 to 2 and
        // this ray would hit it.
        Assert.Null(PhysicsQueries.Raycast(new Vector3(-1, 0, 0), Vector3.UnitZ).Collider);

        // Comes back along -x and meets the far end at x = 4, which checks the scaled length and
        // the turned normal.
        var sideHit = PhysicsQueries.Raycast(new Vector3(10, 0, 10), -Vector3.UnitX);
        AssertClose(new Vector3(4, 0, 10), sideHit.Point);
        AssertClose(Vector3.UnitX, sideHit.Normal);

        box.SceneObject.SetActive(false);
        Assert.Null(PhysicsQueries.Raycast(new Vector3(2, 0, 0), Vector3.UnitZ).Collider);
    }

    [Fact]
    public void DestroyedCollidersAreNoLongerHit()
    {
        var box = Box("box", new Vector3(0, 0, 10), layer: 0);

        box.SceneObject.DestroyImmediate();

        Assert.Null(PhysicsQueries.Raycast(Vector3.Zero, Vector3.UnitZ).Collider);
    }

    [Fact]
    public void BatchGivesEachCommandItsNearestHitFromASnapshot()
    {
        var a = Box("a", new Vector3(0, 0, 10), layer: 1);
        var b = Box("b", new Vector3(5, 0, 10), layer: 2);
        var commands = new RaycastCommand[]
        {
            new(Vector3.Zero, Vector3.UnitZ),
            new(new Vector3(5, 0, 0), Vector3.UnitZ, 100f, Layers.MaskOf(2)),
            new(new Vector3(5, 0, 0), Vector3.UnitZ, 100f, Layers.MaskOf(1)),
            new(Vector3.Zero, -Vector3.UnitZ),
        };
        var results = new RaycastHit[commands.Length];

        var handle = PhysicsQueries.ScheduleBatch(commands, results);
        // Moved after scheduling but before completion; the first ray must still hit it where it
        // stood when the batch was scheduled.
        a.Transform.Position = new Vector3(100, 0, 0);
        // The results may be read only after this call.
        handle.Complete();

        Assert.True(handle.IsCompleted);
        Assert.Same(a, results[0].Collider);
        Assert.Same(b, results[1].Collider);
        Assert.Null(results[2].Collider);
        Assert.Equal(default, results[3]);
    }

    [Fact]
    public void BatchRejectsAResultsBufferThatIsTooShort()
    {
        // The lengths are checked when the batch is scheduled, so the error comes before any
        // handle exists.
        var e = Assert.Throws<ArgumentException>(() => PhysicsQueries.ScheduleBatch(new RaycastCommand[2], new RaycastHit[1]));
        Assert.Equal("results", e.ParamName);
    }

    /// <summary>
    /// The size is left at its default, and the distances in the tests count on faces 0.5 from the
    /// centre. The name is what a hit collider reports as its own.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Allows for the float error that rotation and normalising bring.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
