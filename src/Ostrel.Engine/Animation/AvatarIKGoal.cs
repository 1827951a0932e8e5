namespace Ostrel.Engine.Animation;

/// <summary>The limbs of a character that inverse kinematics can pull towards a target.</summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}
