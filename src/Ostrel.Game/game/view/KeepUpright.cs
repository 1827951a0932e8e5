using System.Numerics;
using Ostrel.Engine.Scene;

namespace Ostrel.Game.Presentation;

/// <summary>Holds its object's world rotation level, so an effect under a tilted, orbiting camera still sprays upwards.</summary>
public class KeepUpright : Component
{
    protected override void Start() => Transform.Rotation = Quaternion.Identity;

    protected override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}
