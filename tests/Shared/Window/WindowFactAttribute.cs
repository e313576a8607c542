using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Brask.Tests.Shared;

/// <summary>
/// A test that opens a window, so it needs a display. Locally without one it is skipped; in CI (CI set) it always
/// runs, so a missing virtual display fails the build instead of hiding the test. It carries the trait
/// Category=Window: <c>dotnet test --filter "Category!=Window"</c> runs the headless tests alone.
/// </summary>
[TraitDiscoverer(WindowTrait.Discoverer, WindowTrait.Assembly)]
public sealed class WindowFactAttribute : FactAttribute, ITraitAttribute
{
    public WindowFactAttribute() => Skip = WindowTrait.SkipReason();
}

/// <summary>The table form of <see cref="WindowFactAttribute"/>: skipped alike without a display outside CI, and tagged alike.</summary>
[TraitDiscoverer(WindowTrait.Discoverer, WindowTrait.Assembly)]
public sealed class WindowTheoryAttribute : TheoryAttribute, ITraitAttribute
{
    public WindowTheoryAttribute() => Skip = WindowTrait.SkipReason();
}

/// <summary>Gives every window test the trait Category=Window.</summary>
public sealed class WindowTrait : ITraitDiscoverer
{
    public const string Name = "Category";
    public const string Value = "Window";
    internal const string Discoverer = "Brask.Tests.Shared.WindowTrait";
    internal const string Assembly = "Brask.Tests.Window";

    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute) => [new(Name, Value)];

    internal static string? SkipReason()
    {
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var inCi = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        return hasDisplay || inCi ? null : "No display; run under xvfb-run (CI always runs this test).";
    }
}
