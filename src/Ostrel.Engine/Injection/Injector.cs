using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Ostrel.Engine.Injection;

/// <summary>Constructor and method injection over a service provider, with errors that name what was missing and who needed it.</summary>
internal sealed class Injector(string scopeName)
{
    private readonly List<Type> _constructing = [];

    public object Construct(Type type, IServiceProvider services)
    {
        if (_constructing.Contains(type))
        {
            var chain = string.Join(" -> ", _constructing.Select(t => t.Name));
            throw new InvalidOperationException($"Scope {scopeName}: circular dependency {chain} -> {type.Name}.");
        }

        _constructing.Add(type);
        try
        {
            var constructor = ChooseConstructor(type);
            var arguments = Resolve(constructor.GetParameters(), services, $"the constructor of {type.FullName}");
            object instance;
            try
            {
                instance = constructor.Invoke(arguments);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }

            InjectMethods(instance, services);
            return instance;
        }
        finally
        {
            _constructing.RemoveAt(_constructing.Count - 1);
        }
    }

    /// <summary>Calls every public method marked <see cref="InjectAttribute"/> on <paramref name="target"/>.</summary>
    public void InjectMethods(object target, IServiceProvider services)
    {
        foreach (var method in target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (method.GetCustomAttribute<InjectAttribute>(inherit: true) is null)
            {
                continue;
            }

            var arguments = Resolve(method.GetParameters(), services, $"{target.GetType().FullName}.{method.Name}");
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

    private static ConstructorInfo ChooseConstructor(Type type)
    {
        var constructors = type.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
        if (constructors.Length == 0)
        {
            throw new InvalidOperationException($"{type.FullName} has no public constructor to inject.");
        }

        ConstructorInfo? chosen = null;
        foreach (var constructor in constructors)
        {
            if (constructor.GetCustomAttribute<InjectAttribute>() is not null)
            {
                return constructor;
            }

            if (chosen is null || constructor.GetParameters().Length > chosen.GetParameters().Length)
            {
                chosen = constructor;
            }
        }

        return chosen!;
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
