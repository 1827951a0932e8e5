using System.Numerics;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Physics;

/// <summary>Ray queries against the running engine's box colliders.</summary>
public static class Physics
{
    /// <summary>The nearest collider hit within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>; <c>default</c> when none.</summary>
    public static RaycastHit Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        EngineContext.Current.GetSystem<PhysicsWorld>().Raycast(origin, direction, maxDistance, layerMask);

    /// <summary>
    /// Casts every command on a worker thread; result i is command i's nearest hit. The colliders are copied
    /// here, on the main thread, so moving them afterwards does not affect the batch. Read
    /// <paramref name="results"/> only after <see cref="RaycastBatchHandle.Complete"/>.
    /// </summary>
    public static RaycastBatchHandle ScheduleBatch(ReadOnlyMemory<RaycastCommand> commands, Memory<RaycastHit> results)
    {
        if (results.Length < commands.Length)
        {
            throw new ArgumentException($"Results hold {results.Length} hits but {commands.Length} commands were given.", nameof(results));
        }

        var shapes = EngineContext.Current.GetSystem<PhysicsWorld>().Snapshot();
        // The batch works on copies and never needs the main thread, so it may run on a pool worker.
#pragma warning disable RS0030
        var task = Task.Run(() => RunBatch(shapes, commands.Span, results.Span));
#pragma warning restore RS0030
        return new RaycastBatchHandle(task);
    }

    internal static bool TryNormalize(Vector3 direction, out Vector3 unit)
    {
        var length = direction.Length();
        if (length < 1e-12f || float.IsNaN(length))
        {
            unit = default;
            return false;
        }

        unit = direction / length;
        return true;
    }

    private static void RunBatch(ColliderShape[] shapes, ReadOnlySpan<RaycastCommand> commands, Span<RaycastHit> results)
    {
        for (var c = 0; c < commands.Length; c++)
        {
            var command = commands[c];
            var best = default(RaycastHit);
            if (TryNormalize(command.Direction, out var unit))
            {
                var bestDistance = float.PositiveInfinity;
                foreach (var shape in shapes)
                {
                    if ((shape.LayerMask & command.LayerMask) != 0
                        && shape.Intersect(command.From, unit, command.Distance, out var hit)
                        && hit.Distance < bestDistance)
                    {
                        best = hit;
                        bestDistance = hit.Distance;
                    }
                }
            }

            results[c] = best;
        }
    }
}
