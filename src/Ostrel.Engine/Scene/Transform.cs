using System.Numerics;

namespace Ostrel.Engine.Scene;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World space is y-up and
/// left-handed: a positive angle about +y turns +z towards +x. Euler angles are degrees applied
/// z first, then x, then y.
/// </summary>
public class Transform
{
    private static readonly List<Transform> NoChildren = [];

    // Made with the first child (most transforms, a label or a mesh, never have one), at the size asked
    // for when the hierarchy's shape is known.
    private Transform[] _children = [];
    private int _childCount;

    // Made when a child is first shown: most transforms (a label, a mesh) never have one.
    private List<Transform>? _activeChildren;
    private bool _activeChildrenStale;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;

    internal Transform(SceneObject sceneObject)
    {
        SceneObject = sceneObject;
    }

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent { get; private set; }

    public int ChildCount => _childCount;

    /// <summary>Incremented whenever this transform or a parent moves; lets caches cheaply notice a change.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) =>
        (uint)index < (uint)_childCount ? _children[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"{Name} has {_childCount} children.");

    /// <summary>Makes room for <paramref name="capacity"/> children at once, for a hierarchy whose size is known as it is built.</summary>
    public void EnsureChildCapacity(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        if (_children.Length < capacity)
        {
            Array.Resize(ref _children, capacity);
        }
    }

    /// <summary>
    /// The children whose objects are active themselves, in sibling order: walks over what is shown visit
    /// these and never touch a hidden subtree. Rebuilt after a child is added, removed, moved or toggled.
    /// </summary>
    public IReadOnlyList<Transform> ActiveChildren
    {
        get
        {
            if (_activeChildrenStale)
            {
                _activeChildrenStale = false;
                _activeChildren?.Clear();
                var shown = 0;
                for (var i = 0; i < _childCount; i++)
                {
                    shown += _children[i].SceneObject.ActiveSelf ? 1 : 0;
                }

                for (var i = 0; i < _childCount; i++)
                {
                    if (_children[i].SceneObject.ActiveSelf)
                    {
                        (_activeChildren ??= new List<Transform>(shown)).Add(_children[i]);
                    }
                }
            }

            return _activeChildren ?? NoChildren;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles3.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles3.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorldMatrix);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, Parent.Rotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => EulerAngles3.FromQuaternion(Rotation);
        set => Rotation = EulerAngles3.ToQuaternion(value);
    }

    /// <summary>World scale as the product of the scales up the hierarchy (rotation shear ignored).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix (System.Numerics convention): translation lies in M41..M43.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorldMatrix;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Rotates about <paramref name="axis"/> through <paramref name="point"/> by <paramref name="degrees"/>, turning the orientation by the same angle.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        var offset = Vector3.Transform(Position - point, q);
        Position = point + offset;
        Rotation = Quaternion.Concatenate(Rotation, q);
    }

    /// <summary>Turns the transform so its forward axis points at <paramref name="worldTarget"/>.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var forward = worldTarget - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(forward, worldUp);
    }

    /// <summary>The rotation whose forward (+z) is <paramref name="forward"/> and whose up leans towards <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(Vector3.UnitX, f).LengthSquared() > 1e-12f ? Vector3.Cross(Vector3.UnitZ, f) : Vector3.UnitX;
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);

        // Rows are the images of the basis vectors under the rotation (row-vector convention).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (or to the root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new ArgumentException($"Cannot parent {Name} under its own descendant {parent!.Name}.", nameof(parent));
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        Parent?.RemoveChild(this);
        Parent = parent;
        parent?.AddChild(this);
        SceneObject.OnParentChanged(wasActive);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
        }
        else
        {
            MarkDirty();
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is not { } parent)
        {
            return;
        }

        parent.RemoveChild(this);
        var at = Math.Clamp(index, 0, parent._childCount);
        parent.AddChild(this);
        Array.Copy(parent._children, at, parent._children, at + 1, parent._childCount - 1 - at);
        parent._children[at] = this;
    }

    public int GetSiblingIndex() => Parent is { } parent ? Array.IndexOf(parent._children, this, 0, parent._childCount) : 0;

    public Transform? Find(string childName)
    {
        for (var i = 0; i < _childCount; i++)
        {
            if (_children[i].Name == childName)
            {
                return _children[i];
            }
        }

        return null;
    }

    internal void DetachFromParent()
    {
        Parent?.RemoveChild(this);
        Parent = null;
    }

    internal void ActiveChildToggled() => _activeChildrenStale = true;

    private void AddChild(Transform child)
    {
        if (_childCount == _children.Length)
        {
            Array.Resize(ref _children, Math.Max(4, _childCount * 2));
        }

        _children[_childCount++] = child;
        _activeChildrenStale = true;
    }

    private void RemoveChild(Transform child)
    {
        var index = Array.IndexOf(_children, child, 0, _childCount);
        if (index >= 0)
        {
            Array.Copy(_children, index + 1, _children, index, _childCount - index - 1);
            _children[--_childCount] = null!;
        }

        _activeChildrenStale = true;
    }

    private void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        for (var i = 0; i < _childCount; i++)
        {
            _children[i].MarkDirty();
        }
    }
}

/// <summary>Conversion between quaternions and the engine's Euler angles (degrees, applied z, x, then y).</summary>
public static class EulerAngles3
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y * Rad, degrees.X * Rad, degrees.Z * Rad);

    /// <summary>Angles in [0, 360), as the engine reports them.</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw;
        float roll;
        if (MathF.Abs(f.Y) < 0.99999f)
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            yaw = MathF.Atan2(-r.Z, r.X);
            roll = 0f;
        }

        return new Vector3(Normalize(pitch * Deg), Normalize(yaw * Deg), Normalize(roll * Deg));
    }

    private static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        // Rounding can land exactly on 360 after the addition.
        return d >= 360f ? 0f : d;
    }
}
