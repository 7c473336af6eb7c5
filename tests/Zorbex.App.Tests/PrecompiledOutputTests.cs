using System.Reflection.PortableExecutable;

namespace Zorbex.App.Tests;

public sealed class PrecompiledOutputTests
{
    /// <summary>Whether the assembly carries native code made ahead (a ReadyToRun image), not only IL.</summary>
    private static bool IsPrecompiled(string fileName)
    {
        using var stream = File.OpenRead(Path.Combine(AppContext.BaseDirectory, fileName));
        using var reader = new PEReader(stream);
        return reader.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    // The packages the start runs on (its JSON, the back end's services, the room transport) are precompiled
    // wherever the game's own code is; on a machine without the compiler neither is.
    [Theory]
    [InlineData("System.Text.Json.dll")]
    [InlineData("Microsoft.Extensions.DependencyInjection.dll")]
    [InlineData("LiteNetLib.dll")]
    public void The_packages_beside_the_app_are_precompiled_as_its_own_code_is(string package) =>
        Assert.Equal(IsPrecompiled("Zorbex.dll"), IsPrecompiled(package));
}
