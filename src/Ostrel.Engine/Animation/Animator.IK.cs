using System.Numerics;

namespace Ostrel.Engine.Animation;

/// <summary>
/// Inverse-kinematics goals: a target pose and how strongly (0..1) the limb is pulled towards it. Goals are
/// set during the IK pass and read by whatever poses the character's limbs.
/// </summary>
public partial class Animator
{
    private static readonly IKGoalState[] NoGoals = new IKGoalState[4];

    // Made on the first goal set: most animators (every block model's) never have one.
    private IKGoalState[]? _ikGoals;

    private IKGoalState[] Goals => _ikGoals ??= new IKGoalState[4];

    private IKGoalState[] GoalsToRead => _ikGoals ?? NoGoals;

    public void SetIKPositionWeight(AvatarIKGoal goal, float value) => Goals[(int)goal].PositionWeight = Math.Clamp(value, 0f, 1f);

    public void SetIKRotationWeight(AvatarIKGoal goal, float value) => Goals[(int)goal].RotationWeight = Math.Clamp(value, 0f, 1f);

    /// <summary>World-space target position of the goal.</summary>
    public void SetIKPosition(AvatarIKGoal goal, Vector3 goalPosition) => Goals[(int)goal].Position = goalPosition;

    /// <summary>World-space target rotation of the goal.</summary>
    public void SetIKRotation(AvatarIKGoal goal, Quaternion goalRotation) => Goals[(int)goal].Rotation = goalRotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => GoalsToRead[(int)goal].PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => GoalsToRead[(int)goal].RotationWeight;

    public Vector3 GetIKPosition(AvatarIKGoal goal) => GoalsToRead[(int)goal].Position;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => GoalsToRead[(int)goal].Rotation == default ? Quaternion.Identity : GoalsToRead[(int)goal].Rotation;

    private struct IKGoalState
    {
        public float PositionWeight;
        public float RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation;
    }
}
