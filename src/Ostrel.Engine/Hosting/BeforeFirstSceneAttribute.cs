using System.Reflection;

namespace Ostrel.Engine.Hosting;

/// <summary>
/// Marks a static method (of any visibility) that the host runs once at start-up, after the store and the
/// frame pacing are in place and before the first scene loads. It takes no parameters, or the run that is
/// starting (an <see cref="EngineContext"/>, null without one).
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class BeforeFirstSceneAttribute : Attribute
{
    /// <summary>
    /// Runs every marked method of <paramref name="assembly"/>, in the order of their type and method names,
    /// for <paramref name="run"/> (the calling thread's current run when not given).
    /// </summary>
    public static int RunAll(Assembly assembly, EngineContext? run = null)
    {
        run ??= EngineContext.CurrentOrNull;
        var methods = new List<MethodInfo>();
        foreach (var type in assembly.GetTypes())
        {
            foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.IsDefined(typeof(BeforeFirstSceneAttribute)))
                {
                    var parameters = method.GetParameters();
                    if (parameters.Length > 1 || (parameters.Length == 1 && parameters[0].ParameterType != typeof(EngineContext)))
                    {
                        throw new InvalidOperationException($"{type.FullName}.{method.Name} runs before the first scene and must take no parameters, or only the starting run (EngineContext).");
                    }

                    methods.Add(method);
                }
            }
        }

        methods.Sort(static (a, b) => string.CompareOrdinal($"{a.DeclaringType!.FullName}.{a.Name}", $"{b.DeclaringType!.FullName}.{b.Name}"));
        foreach (var method in methods)
        {
            try
            {
                method.Invoke(null, method.GetParameters().Length == 0 ? null : [run]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }

        return methods.Count;
    }
}
