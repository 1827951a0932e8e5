using Ostrel.Engine.Hosting;
using Ostrel.Engine.Loop;
using Ostrel.Engine.Tweening;

namespace Ostrel.Engine.Scene;

/// <summary>An object in the scene graph: a name, an active flag, a layer, a transform and components.</summary>
public sealed class SceneObject
{
    // An array of exactly what the object carries once built, where a list would add an object of its own.
    private Component[] _components = [];
    private int _componentCount;
    private readonly World _world;
    private bool _activeSelf = true;
    private CancellationTokenSource? _destroySource;

    /// <summary>Creates a root object in the running engine's world.</summary>
    public SceneObject(string name = "SceneObject")
        : this(EngineContext.Current.World, name)
    {
    }

    public SceneObject(World world, string name = "SceneObject")
    {
        _world = world;
        Name = name;
        Transform = new Transform(this);
        world.Register(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public World World => _world;

    /// <summary>The engine run of this object's world.</summary>
    public EngineContext Context => _world.Context;

    /// <summary>The game time of this object's world.</summary>
    public GameClock Clock => _world.Clock;

    /// <summary>The tween runner of this object's engine run.</summary>
    public TweenRunner TweenRunner => _world.Context.GetSystem<TweenRunner>();

    /// <summary>Layer index 0..31; cameras draw the layers in their culling mask.</summary>
    public int Layer
    {
        get;
        set => field = value is < 0 or > 31 ? throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be 0 to 31.") : value;
    }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; private set; }

    /// <summary>True while a destruction is scheduled or done.</summary>
    public bool IsDestroyScheduled { get; internal set; }

    /// <summary>Survives <see cref="World.LoadScene"/>; only roots can be kept.</summary>
    public bool SurvivesSceneLoad { get; private set; }

    public ComponentList Components => new(_components, _componentCount);

    /// <summary>Makes room for <paramref name="capacity"/> components at once, for an object whose parts are known as it is built.</summary>
    public void EnsureComponentCapacity(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        if (_components.Length < capacity)
        {
            Array.Resize(ref _components, capacity);
        }
    }

    /// <summary>Fires when the object is destroyed.</summary>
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

    public static bool IsAlive(SceneObject? sceneObject) => sceneObject is { IsDestroyed: false };

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        Transform.Parent?.ActiveChildToggled();
        if (!wasActive && ActiveInHierarchy)
        {
            _world.OnActivated(this);
        }
    }

    /// <summary>Marks a root object (or the root of this object) to survive scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        var root = this;
        while (root.Transform.Parent is not null)
        {
            root = root.Transform.Parent.SceneObject;
        }

        root.SurvivesSceneLoad = true;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object {Name}.");
        }

        component.Attach(this);
        if (_componentCount == _components.Length)
        {
            Array.Resize(ref _components, Math.Max(4, _componentCount * 2));
        }

        _components[_componentCount++] = component;
        _world.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _componentCount; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _componentCount; i++)
        {
            if (_components[i] is T match && !_components[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Depth first from this object; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!includeInactive && !child.ActiveSelf)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Transform.Parent?.SceneObject)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of this frame, or <paramref name="delaySeconds"/> of game time from now.</summary>
    public void Destroy(float delaySeconds = 0f) => _world.Destroy(this, delaySeconds);

    /// <summary>Destroys the object and its children now.</summary>
    public void DestroyImmediate() => _world.DestroyImmediate(this);

    public override string ToString() => Name;

    internal void OnParentChanged(bool wasActive)
    {
        if (!wasActive && ActiveInHierarchy)
        {
            _world.OnActivated(this);
        }

        _world.OnRootChanged(this);
    }

    internal void MarkDestroyed()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        IsDestroyScheduled = true;
        for (var i = 0; i < _componentCount; i++)
        {
            _components[i].MarkDestroyed();
        }

        if (_destroySource is not null)
        {
            _destroySource.Cancel();
            _destroySource.Dispose();
            _destroySource = null;
        }
    }

    internal void RemoveComponent(Component component)
    {
        var index = Array.IndexOf(_components, component, 0, _componentCount);
        if (index < 0)
        {
            return;
        }

        Array.Copy(_components, index + 1, _components, index, _componentCount - index - 1);
        _components[--_componentCount] = null!;
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(results, includeInactive);
        }
    }
}
