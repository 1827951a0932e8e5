using System.Numerics;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Tweening;

/// <summary>Moves a transform from where it is when the tween first plays to a target, in local or world space.</summary>
internal sealed class MoveTween(Transform target, Vector3 to, float duration, bool world) : Tweener(duration)
{
    private Vector3 _from;

    protected override void Begin() => _from = world ? target.Position : target.LocalPosition;

    protected override void Write(float progress) => Set(Vector3.Lerp(_from, to, progress));

    protected override void WriteEnd() => Set(to);

    private void Set(Vector3 position)
    {
        // A target destroyed under a running tween ends the tween instead of writing to a dead object.
        if (target.SceneObject.IsDestroyed)
        {
            Kill();
            return;
        }

        if (world)
        {
            target.Position = position;
        }
        else
        {
            target.LocalPosition = position;
        }
    }
}
