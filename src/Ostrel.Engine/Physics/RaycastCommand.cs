using System.Numerics;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Physics;

/// <summary>One ray of a batched query: its first hit within <see cref="Distance"/> on the layers of <see cref="LayerMask"/>.</summary>
public readonly record struct RaycastCommand(Vector3 From, Vector3 Direction, float Distance = float.PositiveInfinity, int LayerMask = Layers.Everything);
