using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Ostrel.Engine.Hosting;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Loop;

namespace Ostrel.Engine.Scene;

/// <summary>
/// Every scene object of one engine run: roots for drawing, component lifecycles, destruction and
/// scene loading. Components are started and updated by the frame loop; nothing here allocates per frame.
/// </summary>
public sealed class World
{
    // Shared by every run in the process (runs on other threads too: parallel tests), so it must be safe to fill concurrently.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Overrides = new();

    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _pendingAwake = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _pendingStartNext = [];
    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    // Sized for a busy frame up front (a board's worth of blocks), so play rarely grows them.
    private readonly List<SceneObject> _destroyQueue = new(64);
    private readonly List<SceneObject> _destroyQueueWorking = new(64);
    private readonly List<(SceneObject Target, double DueTime)> _delayedDestroys = [];
    private readonly GameClock _clock;
    private readonly EngineContext? _context;
    private readonly List<Component> _buildPending = [];
    private readonly List<Component> _wakeBatch = new(64);
    private readonly Stack<int> _buildMarks = new();
    private bool _needsCompaction;

    public World(GameClock clock)
    {
        _clock = clock;
    }

    internal World(EngineContext context)
        : this(context.Clock)
    {
        _context = context;
    }

    /// <summary>The engine run this world belongs to: its systems, timers and task context.</summary>
    public EngineContext Context => _context ?? throw new InvalidOperationException("This world was made without an engine run; create it through EngineContext.");

    internal EngineContext? ContextOrNull => _context;

    /// <summary>The game time that drives this world.</summary>
    public GameClock Clock => _clock;

    /// <summary>Root objects in creation order; the renderer walks them.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    public string? CurrentSceneName { get; private set; }

    /// <summary>Raised after a scene has been built by <see cref="LoadScene"/>.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Defers the creation callbacks of components added until the returned scope ends, like a stored scene being read in whole.</summary>
    public BuildScope BeginBuild()
    {
        _buildMarks.Push(_buildPending.Count);
        return new BuildScope(this);
    }

    /// <summary>Destroys every root not marked to survive, then builds <paramref name="scene"/>.</summary>
    public void LoadScene(SceneDefinition scene)
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            if (i < _roots.Count && !_roots[i].SurvivesSceneLoad)
            {
                DestroyImmediate(_roots[i]);
            }
        }

        CurrentSceneName = scene.Name;
        using (BeginBuild())
        {
            scene.Build(this);
        }

        SceneLoaded?.Invoke(scene.Name);
    }

    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindIn(root, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var root in _roots)
        {
            results.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        }

        return results;
    }

    public void Destroy(SceneObject target, float delaySeconds)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((target, _clock.TimeAsDouble + delaySeconds));
            return;
        }

        if (!target.IsDestroyScheduled)
        {
            target.IsDestroyScheduled = true;
            _destroyQueue.Add(target);
        }
    }

    public void DestroyImmediate(SceneObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        target.Transform.DetachFromParent();
        _roots.Remove(target);
        DestroyTree(target);
        _needsCompaction = true;
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> more woken components than there are now, for objects kept
    /// hidden and shown later (a pool's): waking them during play then allocates nothing.
    /// </summary>
    public void ReserveWakeable(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _updaters.EnsureCapacity(_updaters.Count + count);
        _pendingStart.EnsureCapacity(_pendingStart.Count + count);
        _pendingStartNext.EnsureCapacity(_pendingStartNext.Count + count);
    }

    internal void Register(SceneObject sceneObject) => _roots.Add(sceneObject);

    internal void OnRootChanged(SceneObject sceneObject)
    {
        var isRoot = sceneObject.Transform.Parent is null;
        var listed = _roots.Contains(sceneObject);
        if (isRoot && !listed && !sceneObject.IsDestroyed)
        {
            _roots.Add(sceneObject);
        }
        else if (!isRoot && listed)
        {
            _roots.Remove(sceneObject);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        if (_buildMarks.Count > 0)
        {
            _buildPending.Add(component);
            return;
        }

        if (!component.SceneObject.ActiveInHierarchy)
        {
            _pendingAwake.Add(component);
            return;
        }

        AwakeComponent(component);
    }

    internal void OnActivated(SceneObject sceneObject)
    {
        if (_buildMarks.Count == 0)
        {
            WakePending(sceneObject);
        }
    }

    internal void EndBuild()
    {
        var mark = _buildMarks.Pop();
        if (_buildMarks.Count > 0)
        {
            // Nested in a build still open: its components wake with the outer build.
            return;
        }

        // This build's own components, in the order they were added, woken where they lie. A creation
        // callback that builds again (a template instantiated in Awake) opens a build of its own after
        // them, which wakes and removes only what it adds.
        var end = _buildPending.Count;
        for (var i = mark; i < end; i++)
        {
            var component = _buildPending[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            if (component.SceneObject.ActiveInHierarchy)
            {
                AwakeLogged(component);
            }
            else
            {
                _pendingAwake.Add(component);
            }
        }

        _buildPending.RemoveRange(mark, end - mark);

        // Objects activated while the build was open.
        WakePending(null);
    }

    internal void RunUpdate()
    {
        // Components that arrive while starting or updating are started next frame.
        _pendingStartNext.Clear();
        _pendingStartNext.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (var i = 0; i < _pendingStartNext.Count; i++)
        {
            var component = _pendingStartNext[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            if (!component.IsActiveAndEnabled)
            {
                _pendingStart.Add(component);
                continue;
            }

            component.Started = true;
            try
            {
                component.Start();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        var count = _updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _updaters[i];
            if (component.Started && component.IsActiveAndEnabled)
            {
                try
                {
                    component.Update();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    internal void RunLateUpdate()
    {
        var count = _lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var component = _lateUpdaters[i];
            if (component.Started && component.IsActiveAndEnabled)
            {
                try
                {
                    component.LateUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    internal void RunEndOfFrame()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _delayedDestroys[i];
            if (target.IsDestroyed)
            {
                _delayedDestroys.RemoveAt(i);
            }
            else if (due <= _clock.TimeAsDouble + GameClock.DueTolerance)
            {
                _delayedDestroys.RemoveAt(i);
                Destroy(target, 0f);
            }
        }

        if (_destroyQueue.Count > 0)
        {
            _destroyQueueWorking.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var target in _destroyQueueWorking)
            {
                target.IsDestroyScheduled = false;
                DestroyImmediate(target);
            }

            _destroyQueueWorking.Clear();
        }

        if (_needsCompaction)
        {
            _updaters.RemoveAll(static c => c.IsDestroyed);
            _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
            _pendingAwake.RemoveAll(static c => c.IsDestroyed);
            _needsCompaction = false;
        }
    }

    private static SceneObject? FindIn(SceneObject sceneObject, string name)
    {
        if (sceneObject.Name == name)
        {
            return sceneObject;
        }

        for (var i = 0; i < sceneObject.Transform.ChildCount; i++)
        {
            var found = FindIn(sceneObject.Transform.GetChild(i).SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Wakes the waiting components that are now active, under <paramref name="activated"/> or anywhere.</summary>
    private void WakePending(SceneObject? activated)
    {
        // The batch is the tail of one list kept for the world: a creation callback that activates more comes
        // back here and adds and removes its own batch after this one, which stays in place.
        var start = _wakeBatch.Count;
        for (var i = 0; i < _pendingAwake.Count; i++)
        {
            var component = _pendingAwake[i];
            if (component.IsDestroyed)
            {
                _pendingAwake.RemoveAt(i--);
            }
            else if (component.SceneObject.ActiveInHierarchy && (activated is null || IsSelfOrDescendant(component.SceneObject, activated)))
            {
                _pendingAwake.RemoveAt(i--);
                _wakeBatch.Add(component);
            }
        }

        // Woken after the sweep: a creation callback may activate or add more, which comes back here.
        var end = _wakeBatch.Count;
        for (var i = start; i < end; i++)
        {
            var component = _wakeBatch[i];
            if (!component.IsDestroyed && !component.Awoken)
            {
                AwakeLogged(component);
            }
        }

        _wakeBatch.RemoveRange(start, _wakeBatch.Count - start);
    }

    private static bool IsSelfOrDescendant(SceneObject candidate, SceneObject ancestor)
    {
        for (var t = candidate.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private static (bool Update, bool LateUpdate) GetOverrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (!Overrides.TryGetValue(type, out var result))
        {
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            var update = type.GetMethod(nameof(Component.Update), Flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            var late = type.GetMethod(nameof(Component.LateUpdate), Flags, Type.EmptyTypes)!.DeclaringType != typeof(Component);
            result = (update, late);
            Overrides.TryAdd(type, result);
        }

        return result;
    }

    private void AwakeComponent(Component component)
    {
        component.Awoken = true;
        var (update, late) = GetOverrides(component.GetType());
        _pendingStart.Add(component);
        if (update)
        {
            _updaters.Add(component);
        }

        if (late)
        {
            _lateUpdaters.Add(component);
        }

        component.Awake();
    }

    // A failing creation callback in a scene being built is logged so the rest of the scene still wakes;
    // a component added directly throws to its caller.
    private void AwakeLogged(Component component)
    {
        try
        {
            AwakeComponent(component);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void DestroyTree(SceneObject target)
    {
        target.MarkDestroyed();
        var transform = target.Transform;
        for (var i = transform.ChildCount - 1; i >= 0; i--)
        {
            DestroyTree(transform.GetChild(i).SceneObject);
        }
    }

    public readonly struct BuildScope(World world) : IDisposable
    {
        public void Dispose() => world.EndBuild();
    }
}
