/*
 * Keeps the core library free of outside dependencies by two checks: on the references of the
 * built assembly and on the project file. Both are needed, since the compiler leaves out of the
 * assembly a reference that no code uses.
 */
using System.Xml.Linq;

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

    [Fact]
    public void CoreProjectDeclaresNoReferences()
    {
        // Climbs from the test output folder to the one holding the solution; null means the
        // drive's root was passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Brask.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var project = XDocument.Load(Path.Combine(dir!.FullName, "core", "Brask.Core.csproj"));
        var references = project.Descendants()
            .Where(e => e.Name.LocalName is "PackageReference" or "ProjectReference" or "Reference" or "FrameworkReference")
            .Select(e => (string?)e.Attribute("Include"))
            .ToList();
        Assert.Empty(references);
    }
}
