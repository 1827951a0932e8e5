using System.Diagnostics.CodeAnalysis;
using Ostrel.Engine.Scene;

namespace Ostrel.Engine.Injection;

/// <summary>What a <see cref="LifetimeScope"/> can register while it configures itself.</summary>
public interface IScopeBuilder
{
    /// <summary>A ready-made object, resolvable as <typeparamref name="T"/>. The scope neither injects nor disposes it.</summary>
    void RegisterInstance<T>(T instance) where T : class;

    /// <summary>A scene component, resolvable as <typeparamref name="T"/>; its <see cref="InjectAttribute"/> methods are called while the scope builds. Not disposed by the scope.</summary>
    void RegisterComponent<T>(T component) where T : Component;

    /// <summary>A plain type the scope constructs on request, passing its constructor's arguments.</summary>
    void Register<[DynamicallyAccessedMembers(Injector.Constructed)] T>(Lifetime lifetime) where T : class;

    /// <summary>
    /// Like <see cref="Register{T}"/>, and constructed while the scope builds; then its
    /// <see cref="IInitializable.Initialize"/> and <see cref="IStartable.Start"/> are called.
    /// </summary>
    void RegisterEntryPoint<[DynamicallyAccessedMembers(Injector.Constructed)] T>(Lifetime lifetime) where T : class;
}
