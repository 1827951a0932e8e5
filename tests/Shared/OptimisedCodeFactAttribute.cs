using System.Diagnostics;
using System.Reflection;
using Ostrel.Engine.Hosting;

namespace Ostrel.Tests;

/// <summary>
/// A test that counts the allocations of optimised code: skipped, saying why, in a build without
/// optimisation, where async methods keep their state in objects and the JIT keeps every box and closure.
/// </summary>
public sealed class OptimisedCodeFactAttribute : FactAttribute
{
    public OptimisedCodeFactAttribute()
    {
        if (!IsOptimised(typeof(OptimisedCodeFactAttribute).Assembly) || !IsOptimised(typeof(EngineContext).Assembly))
        {
            Skip = "counts the allocations of optimised code, and this build is not optimised: run it with -c Release, as ./test.sh does";
        }
    }

    private static bool IsOptimised(Assembly assembly) => assembly.GetCustomAttribute<DebuggableAttribute>() is not { IsJITOptimizerDisabled: true };
}
