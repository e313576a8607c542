namespace Brask.Rules.Tests.Transport;

/// <summary>
/// The tests that send through the HTTP client agent: its current request is the process's, so a request of one test
/// would cancel another's still waiting.
/// </summary>
[CollectionDefinition(Name)]
public sealed class ProcessWideAgent
{
    public const string Name = "process-wide HTTP client agent";
}
