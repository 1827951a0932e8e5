/*
 * Turns registration calls into service descriptors and keeps two side lists, components and entry
 * points, in first-registration order. Ready instances go in as singletons, while types go in as
 * factories that call the injector with the resolving provider, so registering a type constructs
 * nothing. The side lists skip duplicates, but the collection gains a descriptor on every
 * successful call.
 */
using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.DependencyInjection;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Injection;

/// <summary>Collects a scope's registrations as service descriptors plus the lists the scope acts on while it builds.</summary>
internal sealed class ScopeBuilder(Injector injector) : IScopeBuilder
{
    public IServiceCollection Services { get; } = new ServiceCollection();

    public List<Component> Components { get; } = [];

    public List<Type> EntryPoints { get; } = [];

    public void RegisterInstance<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        // The container does not dispose an instance it was handed ready-made, so that duty stays
        // with its owner.
        Services.AddSingleton<T>(instance);
    }

    public void RegisterComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        Services.AddSingleton<T>(component);
        if (!Components.Contains(component))
        {
            Components.Add(component);
        }
    }

    public void Register<[DynamicallyAccessedMembers(Injector.Constructed)] T>(Lifetime lifetime) where T : class
    {
        var type = typeof(T);
        // The type is both service key and construction target, so an interface fails here rather
        // than at its first resolve.
        if (type.IsAbstract || type.IsInterface)
        {
            throw new ArgumentException($"{type.FullName} cannot be constructed: register a concrete type.", nameof(T));
        }

        var serviceLifetime = lifetime switch
        {
            Lifetime.Scoped => ServiceLifetime.Scoped,
            Lifetime.Transient => ServiceLifetime.Transient,
            _ => throw new ArgumentOutOfRangeException(nameof(lifetime), lifetime, "Unknown lifetime."),
        };

        // The container owns what the factory makes, so it disposes it with the scope.
        Services.Add(new ServiceDescriptor(type, services => injector.Construct(type, services), serviceLifetime));
    }

    public void RegisterEntryPoint<[DynamicallyAccessedMembers(Injector.Constructed)] T>(Lifetime lifetime) where T : class
    {
        // Runs first, so a rejected type or lifetime throws before the type reaches EntryPoints.
        Register<T>(lifetime);
        if (!EntryPoints.Contains(typeof(T)))
        {
            EntryPoints.Add(typeof(T));
        }
    }
}
