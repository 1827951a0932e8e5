namespace Ostrel.Engine.Injection;

/// <summary>An entry point that is told once the scope has built and injected everything.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>An entry point that starts after every entry point has been initialised.</summary>
public interface IStartable
{
    void Start();
}

/// <summary>Marks a public method that the scope calls with resolved arguments while it builds.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
}
