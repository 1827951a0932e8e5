/*
 * Keeps the registered box colliders in one list and finds the nearest ray hit by testing them one
 * after another. Raycast reads the live colliders, while Snapshot turns the active ones into an
 * array of shapes that Physics.ScheduleBatch hands to a pool worker. No lock guards the list, so
 * Add and Remove must not overlap either walk.
 */
using System.Numerics;
using Ostrel.Engine.Hosting;

namespace Ostrel.Engine.Physics;

/// <summary>The colliders of one engine run. Main thread only; batches work on a snapshot.</summary>
public sealed class PhysicsWorld : IEngineSystem
{
    private readonly List<BoxCollider> _colliders = [];

    public int ColliderCount => _colliders.Count;

    public void Attach(EngineContext context)
    {
    }

    /// <summary>The nearest hit within <paramref name="maxDistance"/> on the masked layers, or <c>default</c>.</summary>
    public RaycastHit Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        if (!Physics.TryNormalize(direction, out var unit))
        {
            return default;
        }

        var best = default(RaycastHit);
        var bestDistance = float.PositiveInfinity;
        foreach (var collider in _colliders)
        {
            if (!collider.IsActiveAndEnabled || (Scene.Layers.MaskOf(collider.Layer) & layerMask) == 0)
            {
                continue;
            }

            // The strict comparison keeps the collider added first on a tie: hits at 5, 3 and 3
            // return the second.
            if (collider.ToShape().Intersect(origin, unit, maxDistance, out var hit) && hit.Distance < bestDistance)
            {
                best = hit;
                bestDistance = hit.Distance;
            }
        }

        return best;
    }

    internal ColliderShape[] Snapshot()
    {
        // Both passes must apply the same test, or the array would not match the fill. Layers are
        // not filtered here, because RunBatch checks each command's own mask.
        var count = 0;
        foreach (var collider in _colliders)
        {
            if (collider.IsActiveAndEnabled)
            {
                count++;
            }
        }

        var shapes = new ColliderShape[count];
        var i = 0;
        foreach (var collider in _colliders)
        {
            if (collider.IsActiveAndEnabled)
            {
                shapes[i++] = collider.ToShape();
            }
        }

        return shapes;
    }

    internal void Add(BoxCollider collider) => _colliders.Add(collider);

    internal void Remove(BoxCollider collider) => _colliders.Remove(collider);
}
