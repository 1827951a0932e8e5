using System.Numerics;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Physics;

/// <summary>
/// A box that rays can hit: <see cref="Center"/> and <see cref="Size"/> in the object's local space, so the
/// world box turns and scales with the transform. Its layer is its scene object's.
/// </summary>
public class BoxCollider : Component
{
    private PhysicsWorld? _physics;

    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space corners' centre.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    protected internal override void Awake()
    {
        _physics = Context.GetSystem<PhysicsWorld>();
        _physics.Add(this);
    }

    protected internal override void OnDestroy()
    {
        _physics?.Remove(this);
        _physics = null;
    }

    internal ColliderShape ToShape()
    {
        var localToWorld = Transform.LocalToWorldMatrix;
        var half = Size * 0.5f;
        return new ColliderShape(this, localToWorld, Center - half, Center + half, Layers.MaskOf(Layer));
    }
}
