using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Microsoft.Extensions.DependencyInjection;

namespace Ostrel.Engine.Injection;

/// <summary>Constructor and method injection over a service provider, with errors that name what was missing and who needed it.</summary>
internal sealed class Injector(string scopeName)
{
    /// <summary>What a trimmed program must keep of a type the scope constructs: its constructors and its [Inject] methods.</summary>
    public const DynamicallyAccessedMemberTypes Constructed = DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicMethods;

    private readonly List<Type> _constructing = [];

    public object Construct([DynamicallyAccessedMembers(Constructed)] Type type, IServiceProvider services)
    {
        if (_constructing.Contains(type))
        {
            var chain = string.Join(" -> ", _constructing.Select(t => t.Name));
            throw new InvalidOperationException($"Scope {scopeName}: circular dependency {chain} -> {type.Name}.");
        }

        _constructing.Add(type);
        try
        {
            // MS.DI chooses the constructor (the one marked [ActivatorUtilitiesConstructor], else the longest
            // it can satisfy) and builds it; the scope adds method injection and errors that name the missing part.
            object instance;
            try
            {
                instance = ActivatorUtilities.CreateInstance(services, type);
            }
            catch (InvalidOperationException e) when (!e.Message.StartsWith("Scope ", StringComparison.Ordinal))
            {
                throw new InvalidOperationException(DescribeFailure(type, services, e), e);
            }

            InjectMethods(instance, type, services);
            return instance;
        }
        finally
        {
            _constructing.RemoveAt(_constructing.Count - 1);
        }
    }

    /// <summary>Calls every public method marked <see cref="InjectAttribute"/> on <paramref name="target"/>, an instance of <paramref name="type"/>.</summary>
    public void InjectMethods(object target, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, IServiceProvider services)
    {
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.GetCustomAttribute<InjectAttribute>(inherit: true) is null)
            {
                continue;
            }

            var arguments = Resolve(method.GetParameters(), services, $"{type.FullName}.{method.Name}");
            try
            {
                method.Invoke(target, arguments);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        }
    }

    // Names the first parameter that nothing provides, in the constructor with the most parameters.
    private string DescribeFailure([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type type, IServiceProvider services, InvalidOperationException failure)
    {
        var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
        if (constructors.Length == 0)
        {
            return $"Scope {scopeName}: {type.FullName} has no public constructor to inject.";
        }

        // Asks whether a type is registered without constructing anything.
        var registered = services.GetService<IServiceProviderIsService>();
        Array.Sort(constructors, static (a, b) => b.GetParameters().Length.CompareTo(a.GetParameters().Length));
        foreach (var parameter in constructors[0].GetParameters())
        {
            var known = registered?.IsService(parameter.ParameterType) ?? services.GetService(parameter.ParameterType) is not null;
            if (!parameter.HasDefaultValue && !known)
            {
                return $"Scope {scopeName}: cannot resolve {parameter.ParameterType.FullName} (parameter '{parameter.Name}' of the constructor of {type.FullName}); it is not registered.";
            }
        }

        return $"Scope {scopeName}: cannot construct {type.FullName}: {failure.Message}";
    }

    private object?[] Resolve(ParameterInfo[] parameters, IServiceProvider services, string who)
    {
        var arguments = new object?[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = parameters[i];
            var argument = services.GetService(parameter.ParameterType);
            if (argument is null && !parameter.HasDefaultValue)
            {
                throw new InvalidOperationException(
                    $"Scope {scopeName}: cannot resolve {parameter.ParameterType.FullName} (parameter '{parameter.Name}' of {who}); it is not registered.");
            }

            arguments[i] = argument ?? parameter.DefaultValue;
        }

        return arguments;
    }
}
