namespace Ostrel.Engine.Scene;

/// <summary>A scene built in code: <see cref="World.LoadScene"/> calls <see cref="Build"/> with creation callbacks deferred until it returns.</summary>
public abstract class SceneDefinition
{
    public abstract string Name { get; }

    public abstract void Build(World world);
}

/// <summary>A scene made from a delegate, for tests and small tools.</summary>
public sealed class DelegateScene(string name, Action<World> build) : SceneDefinition
{
    public override string Name => name;

    public override void Build(World world) => build(world);
}
