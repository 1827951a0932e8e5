/*
 * Each frame between Play and Stop, a subscription turns the camera about the pivot's vertical
 * axis, so its height and its distance from the pivot hold. SetCenter moves the pivot and sets
 * that distance. Configure must come first, as the other calls use the transforms it stores. The
 * stored pose belongs to the rig transform, not to the camera transform that the orbit turns.
 */
using System.Numerics;
using CommonKit.Extensions;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Reactive;
using Ostrel.Engine.Scene;
using R3;

namespace Ostrel.Game.Presentation;

/// <summary>Places the result camera around a pivot above the board, orbits it, and restores the stored pose.</summary>
public class ResultCameraAnimation : Component
{
    private Transform _transform = null!;
    private Transform _center = null!;
    private Transform _cameraTransform = null!;
    private float _rotateSpeed = 20f;
    /// <summary>
    /// Identity until SetDefaultMatrix runs, so an earlier reset sends the rig to the origin at
    /// unit scale.
    /// </summary>
    private Matrix4x4 _default = Matrix4x4.Identity;
    private float _cameraDistance = 12f;
    private IDisposable? _disposable;

    internal bool IsOrbiting => _disposable is not null;

    /// <summary>The orbit pivot.</summary>
    public Transform Center => _center;

    public void Configure(Transform transform, Transform center, Transform cameraTransform, float rotateSpeed, float cameraDistance)
    {
        _transform = transform;
        _center = center;
        _cameraTransform = cameraTransform;
        _rotateSpeed = rotateSpeed;
        _cameraDistance = cameraDistance;
    }

    public void SetCenter(Vector3 position)
    {
        _center.Position = position;
        var d = _cameraTransform.Position - position;
        var length = d.Length();
        // Keeps only the direction: an offset of (0, 3, 4) has length 5 and becomes (0, 0.6, 0.8),
        // then (0, 7.2, 9.6) at distance 12. The threshold avoids dividing by zero.
        d = length > 1e-5f ? d / length : Vector3.Zero;
        _cameraTransform.Position = _center.Position + (d * _cameraDistance);
    }

    public void Play()
    {
        _disposable = Observable.EveryUpdate(Context.AfterUpdateFrames)
            .Subscribe(this, static (_, self) => self.Orbit())
            .AddTo(this);
    }

    public void Stop()
    {
        _disposable?.Dispose();
        // IsOrbiting reads this field, so disposing alone would leave it true.
        _disposable = null;
    }

    public void ResetTransform() => _transform.SetMatrix4x4(_default);

    /// <summary>Stores the current pose of the rig as the one <see cref="ResetTransform"/> returns to.</summary>
    public void SetDefaultMatrix() =>
        _default = Matrix4x4.CreateScale(_transform.LossyScale)
            * Matrix4x4.CreateFromQuaternion(_transform.Rotation)
            * Matrix4x4.CreateTranslation(_transform.Position);

    private void Orbit() => _cameraTransform.RotateAround(_center.Position, Vector3.UnitY, -(_rotateSpeed * Clock.SmoothDeltaTime));
}
