using Microsoft.Extensions.DependencyInjection;
using Ostrel.Engine.Logging;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Injection;

/// <summary>
/// A scene's dependency-injection scope. In its creation callback it asks <see cref="Configure"/> for
/// registrations, builds the container, calls the <see cref="InjectAttribute"/> methods of the registered
/// components, constructs every entry point (and so what they need), then calls
/// <see cref="IInitializable.Initialize"/> on all of them and <see cref="IStartable.Start"/> on all of them,
/// in registration order. When its scene object is destroyed it disposes what it constructed.
/// </summary>
public class LifetimeScope : Component
{
    private ServiceProvider? _root;
    private IServiceScope? _scope;

    public bool IsBuilt => _scope is not null;

    /// <summary>The built container; resolves scoped types to this scope's instances.</summary>
    public IServiceProvider Container => _scope?.ServiceProvider ?? throw new InvalidOperationException($"Scope {ScopeName} is not built.");

    private string ScopeName => SceneObject is null ? GetType().Name : $"{GetType().Name} on '{Name}'";

    public T Resolve<T>() where T : notnull =>
        (T?)Container.GetService(typeof(T)) ?? throw new InvalidOperationException($"Scope {ScopeName}: {typeof(T).FullName} is not registered.");

    // Sealed so a subclass cannot skip the build or the disposal by forgetting the base call.
    protected internal sealed override void Awake() => Build();

    protected internal sealed override void OnDestroy() => DisposeContainer();

    /// <summary>
    /// Registers what this scope provides. The base registers the run's services (<see cref="RunServices"/>),
    /// so a subclass calls it first.
    /// </summary>
    protected virtual void Configure(IScopeBuilder builder) => RunServices.Register(Context, builder);

    private void Build()
    {
        var injector = new Injector(ScopeName);
        var builder = new ScopeBuilder(injector);
        Configure(builder);

        _root = builder.Services.BuildServiceProvider();
        _scope = _root.CreateScope();
        var services = _scope.ServiceProvider;
        try
        {
            foreach (var component in builder.Components)
            {
                injector.InjectMethods(component, component.GetType(), services);
            }

            var entryPoints = new List<object>(builder.EntryPoints.Count);
            foreach (var type in builder.EntryPoints)
            {
                entryPoints.Add(services.GetRequiredService(type));
            }

            foreach (var entryPoint in entryPoints)
            {
                (entryPoint as IInitializable)?.Initialize();
            }

            foreach (var entryPoint in entryPoints)
            {
                (entryPoint as IStartable)?.Start();
            }
        }
        catch
        {
            DisposeContainer();
            throw;
        }
    }

    private void DisposeContainer()
    {
        var scope = _scope;
        var root = _root;
        _scope = null;
        _root = null;
        try
        {
            // Disposes, newest first, what the container constructed; registered instances are left alone.
            scope?.Dispose();
            root?.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
