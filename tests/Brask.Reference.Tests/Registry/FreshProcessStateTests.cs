using System.Reflection;
using System.Runtime.Loader;
using Brask.Reference;

namespace Brask.Reference.Tests.Registry;

/// <summary>
/// The registry runs once per process, so its empty state and its first run are seen through a fresh copy of the
/// reference assembly in a load context of its own.
/// </summary>
public class FreshProcessStateTests
{
    [Fact]
    public void BeforeInitTheVersionIsRefusedAndTheFirstInitFromManyThreadsFillsEverything()
    {
        var context = new AssemblyLoadContext("fresh-reference", isCollectible: true);
        try
        {
            var assembly = context.LoadFromAssemblyPath(typeof(EntityRef).Assembly.Location);
            var version = assembly.GetType("Brask.Reference.GeneratedCodeVersion")!.GetProperty("version")!;
            var e = Assert.Throws<TargetInvocationException>(() => version.GetValue(null));
            Assert.Equal("GeneratedCodeVersion.version is not set, please call SerializationInitializer.Init() before using Reference",
                e.InnerException!.Message);

            var initializer = assembly.GetType("Brask.Reference.ReferenceInitializer")!;
            var init = initializer.GetMethod("Init")!;
            var caches = assembly.GetType("Brask.Reference.StaticCaches")!;
            var seen = new object?[16];
            var failed = new Exception?[seen.Length];
            using var start = new Barrier(seen.Length);
            var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
            {
                // A failure on a thread of its own would end the test process: it fails this test instead.
                try
                {
                    start.SignalAndWait();
                    init.Invoke(null, null);
                    // Whoever returns from the initializer sees complete tables.
                    seen[i] = ((Array)caches.GetField("classFormattersByTypeId")!.GetValue(null)!).GetValue(83);
                }
                catch (Exception e)
                {
                    failed[i] = e;
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            Assert.All(failed, Assert.Null);
            Assert.All(seen, Assert.NotNull);
            Assert.All(seen, s => Assert.Same(seen[0], s));
            Assert.Equal(510532222L, version.GetValue(null));
            Assert.True((bool)initializer.GetProperty("IsInitialized")!.GetValue(null)!);
            Assert.NotSame(StaticCaches.classFormattersByTypeId, caches.GetField("classFormattersByTypeId")!.GetValue(null));
        }
        finally
        {
            context.Unload();
        }
    }
}
