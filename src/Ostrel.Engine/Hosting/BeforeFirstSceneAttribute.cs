using System.Diagnostics.CodeAnalysis;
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
    /// Runs every marked method of <paramref name="type"/>, in the order of their names, for <paramref name="run"/>
    /// (the calling thread's current run when not given). The program names the types that hold its hooks: a
    /// trimmed program keeps no list of an assembly's types to search.
    /// </summary>
    public static int RunAll([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, EngineContext? run = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        run ??= EngineContext.CurrentOrNull;
        var methods = new List<MethodInfo>();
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

        methods.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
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
