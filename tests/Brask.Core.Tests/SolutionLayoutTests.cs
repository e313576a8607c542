using System.Reflection;

namespace Brask.Core.Tests;

public class SolutionLayoutTests
{
    [Fact]
    public void CoreReferencesOnlyTheBaseLibrary()
    {
        var core = typeof(Brask.Core.AssemblyMarker).Assembly;
        var allowed = new[] { "System.", "Microsoft.Win32." };
        foreach (var reference in core.GetReferencedAssemblies())
        {
            var name = reference.Name ?? "";
            Assert.True(name == "System" || name == "netstandard" || name == "mscorlib" || allowed.Any(a => name.StartsWith(a, StringComparison.Ordinal)),
                $"core references {name}");
        }
    }
}
