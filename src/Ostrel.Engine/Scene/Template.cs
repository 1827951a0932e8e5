namespace Ostrel.Engine.Scene;

/// <summary>
/// A stored hierarchy: <see cref="Instantiate"/> builds a fresh copy as a child of a transform. The
/// copy's creation callbacks run when it is complete, before <see cref="Instantiate"/> returns.
/// </summary>
public class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Instantiate(Transform? parent = null)
    {
        var world = parent?.SceneObject.World ?? Hosting.EngineContext.Current.World;
        using (world.BeginBuild())
        {
            var root = new SceneObject(world, Name);
            root.Transform.SetParent(parent, worldPositionStays: false);
            _build(root);
            return root;
        }
    }
}

/// <summary>A template whose root carries a <typeparamref name="T"/>, handed back by <see cref="Instantiate"/>.</summary>
public sealed class Template<T> : Template where T : Component
{
    public Template(string name, Action<SceneObject> build)
        : base(name, build)
    {
    }

    public new T Instantiate(Transform? parent = null)
    {
        var root = base.Instantiate(parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name} on its root.");
    }
}
