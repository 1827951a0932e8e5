using System.Diagnostics.CodeAnalysis;

namespace Ostrel.Engine.Scene;

/// <summary>
/// A behaviour on a scene object. Override the callbacks you need: <see cref="Awake"/> when created,
/// <see cref="Start"/> before the first update, <see cref="Update"/> every frame, <see cref="LateUpdate"/>
/// after every frame's updates, <see cref="OnDestroy"/> when destroyed.
/// </summary>
// The world asks each component type whether it overrides Update and LateUpdate, and the scopes look for
// [Inject] methods; a trimmed program keeps those methods' metadata for every component type.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private CancellationTokenSource? _destroySource;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>The world of this component's object; with it come the run's clock and systems.</summary>
    public World World => SceneObject.World;

    /// <summary>The engine run of this component's object.</summary>
    public Hosting.EngineContext Context => SceneObject.Context;

    /// <summary>The game time of this component's world.</summary>
    public Loop.GameClock Clock => SceneObject.Clock;

    /// <summary>The tween runner of this component's engine run.</summary>
    public Tweening.TweenRunner TweenRunner => SceneObject.TweenRunner;

    /// <summary>True once the component or its scene object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>False for a component that was never attached or has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && SceneObject is not null;

    public bool Enabled { get; set; } = true;

    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Fires when the component is destroyed (with its object or alone).</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed)
            {
                return new CancellationToken(canceled: true);
            }

            _destroySource ??= new CancellationTokenSource();
            return _destroySource.Token;
        }
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => SceneObject is null ? GetType().Name : $"{Name} ({GetType().Name})";

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    internal void Attach(SceneObject sceneObject) => SceneObject = sceneObject;

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        try
        {
            if (Awoken)
            {
                OnDestroy();
            }
        }
        catch (Exception e)
        {
            // The rest of the hierarchy must still be destroyed.
            Logging.Log.Exception(e);
        }
        finally
        {
            if (_destroySource is not null)
            {
                _destroySource.Cancel();
                _destroySource.Dispose();
                _destroySource = null;
            }
        }
    }
}
