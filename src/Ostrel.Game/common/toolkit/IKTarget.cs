using Ostrel.Engine.Animation;
using Ostrel.Engine.Scene;

namespace CommonKit;

/// <summary>Makes this object's transform the target of one IK goal of a character.</summary>
public class IKTarget : Component
{
    private float _positionWeight = 1f;
    private float _rotationWeight;

    /// <summary>Designer setting, 0..1; 1 unless set.</summary>
    public float PositionWeight
    {
        get => _positionWeight;
        set => _positionWeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Designer setting, 0..1; 0 unless set.</summary>
    public float RotationWeight
    {
        get => _rotationWeight;
        set => _rotationWeight = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Which limb this object drives.</summary>
    public AvatarIKGoal Type { get; set; }

    /// <summary>The animator's owner calls this during the IK pass.</summary>
    public void UpdateAnimatorIK(Animator animator)
    {
        animator.SetIKPositionWeight(Type, _positionWeight);
        animator.SetIKRotationWeight(Type, _rotationWeight);
        animator.SetIKPosition(Type, Transform.Position);
        animator.SetIKRotation(Type, Transform.Rotation);
    }
}
