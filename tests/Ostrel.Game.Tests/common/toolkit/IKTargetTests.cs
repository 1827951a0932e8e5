/*
 * Checks that an IKTarget hands its world pose and its weights to an Animator for the goal chosen
 * in Type, leaving the left hand's position weight at 0. UpdateAnimatorIK is called directly, so
 * no frame has to run.
 */
using System.Numerics;
using CommonKit;
using Ostrel.Engine.Animation;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Scene;

namespace Ostrel.Game.Tests.Common.Toolkit;

public class IKTargetTests
{
    [Fact]
    public void AppliesItsWorldPoseAndWeightsToItsGoal()
    {
        using var host = new HeadlessHost();
        var animator = new SceneObject("character").AddComponent<Animator>();
        var parent = new SceneObject("rig");
        // The offset parent makes world and local position differ: local (0, 2, 0) under (1, 0, 0)
        // must arrive as (1, 2, 0).
        parent.Transform.Position = new Vector3(1, 0, 0);
        var targetObject = new SceneObject("hand target");
        targetObject.Transform.SetParent(parent.Transform);
        targetObject.Transform.LocalPosition = new Vector3(0, 2, 0);
        targetObject.Transform.EulerAngles = new Vector3(0, 90, 0);
        var target = targetObject.AddComponent<IKTarget>();
        target.Type = AvatarIKGoal.RightHand;
        // Only the rotation weight is set, so the position weight of 1 checked below is the
        // component's default.
        target.RotationWeight = 0.5f;

        target.UpdateAnimatorIK(animator);

        Assert.Equal(1f, animator.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0.5f, animator.GetIKRotationWeight(AvatarIKGoal.RightHand));
        Assert.Equal(new Vector3(1, 2, 0), animator.GetIKPosition(AvatarIKGoal.RightHand));
        Assert.Equal(targetObject.Transform.Rotation, animator.GetIKRotation(AvatarIKGoal.RightHand));
        Assert.Equal(0f, animator.GetIKPositionWeight(AvatarIKGoal.LeftHand));
    }
}
