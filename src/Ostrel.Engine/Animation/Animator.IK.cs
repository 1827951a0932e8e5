using System.Numerics;

namespace Ostrel.Engine.Animation;

/// <summary>
/// Inverse-kinematics goals: a target pose and how strongly (0..1) the limb is pulled towards it. Goals are
/// set during the IK pass and read by whatever poses the character's limbs.
/// </summary>
public partial class Animator
{
    private readonly IKGoalState[] _ikGoals = new IKGoalState[4];

    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => _ikGoals[(int)goal].PositionWeight = Math.Clamp(value, 0f, 1f);

    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => _ikGoals[(int)goal].RotationWeight = Math.Clamp(value, 0f, 1f);

    /// <summary>World-space target position of the goal.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => _ikGoals[(int)goal].Position = goalPosition;

    /// <summary>World-space target rotation of the goal.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => _ikGoals[(int)goal].Rotation = goalRotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => _ikGoals[(int)goal].PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => _ikGoals[(int)goal].RotationWeight;

    public Vector3 GetIKPosition(AvatarIKGoal goal) => _ikGoals[(int)goal].Position;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => _ikGoals[(int)goal].Rotation == default ? Quaternion.Identity : _ikGoals[(int)goal].Rotation;

    private struct IKGoalState
    {
        public float PositionWeight;
        public float RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation;
    }
}
