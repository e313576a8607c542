using System.Runtime.CompilerServices;
using Brask.Reference;

namespace Brask.Generators.Tests.Records;

/// <summary>
/// This test assembly declares its own record classes (named from the class-id table, in a test namespace), so
/// its generated registry, not the design records', is the one this process runs.
/// </summary>
internal static class TestRecordsModule
{
    [ModuleInitializer]
    internal static void UseTestRecords() => ReferenceInitializer.MainModule = typeof(TestRecordsModule).Assembly;
}
