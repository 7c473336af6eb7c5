using System.Reflection;
using System.Runtime;
using System.Runtime.CompilerServices;

namespace Zorbex.Game.Tests.Core;

/// <summary>
/// The shipped assemblies come out of the build precompiled, every method that can be: readied here, their
/// methods need no compiling. A build that stops precompiling, or that precompiles without the assemblies a
/// method names (which leaves that method to be compiled at run time), shows here.
/// </summary>
public sealed class PrecompiledCodeTests
{
    public static TheoryData<string, string> Samples => new()
    {
        // The start chain and the home's code, which the first screens run.
        { "Zorbex.Game", "Zorbex.Game.Home" },
        // The services' clients, which the game reaches across assemblies.
        { "Zorbex.Services", "Zorbex.Services.Backend" },
        { "Zorbex.Engine", "Zorbex.Engine.Core" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void TheShippedCodeNeedsNoCompilingWhenReadied(string assemblyName, string ns)
    {
        var assembly = Assembly.Load(assemblyName);
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var methods = assembly.GetTypes()
            .Where(t => t.Namespace == ns && !t.ContainsGenericParameters && !t.IsInterface)
            .SelectMany(t => t.GetMethods(declared).Cast<MethodBase>().Concat(t.GetConstructors(declared)))
            .Where(m => !m.IsAbstract && !m.ContainsGenericParameters && m.GetMethodBody() is not null)
            .ToList();
        Assert.True(methods.Count > 50, $"only {methods.Count} methods in {ns}");

        var compiled = new List<string>();
        foreach (var method in methods)
        {
            var before = JitInfo.GetCompiledMethodCount(currentThread: true);
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            if (JitInfo.GetCompiledMethodCount(currentThread: true) != before) compiled.Add($"{method.DeclaringType!.Name}.{method.Name}");
        }

        // A few have no precompiled code by nature (code the runtime generates for them); an assembly left as IL
        // compiles every one.
        Assert.True(compiled.Count * 10 < methods.Count,
            $"{compiled.Count} of {methods.Count} methods of {ns} were compiled when readied: {string.Join(", ", compiled.Take(20))}");
    }
}
