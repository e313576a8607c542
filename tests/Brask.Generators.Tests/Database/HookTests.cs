/*
 * Checks when the records' load hooks run, what they see, and how the database lists records by
 * type. The hooks report through DialogStepRef.HookLog, a static list, so LoadAndLogHooks installs
 * it just for the duration of one load and returns what was collected.
 */
using Brask.Generators.Tests.Records;
using Brask.Reference;
using static Brask.Generators.Tests.Container.ContainerHelpers;

namespace Brask.Generators.Tests.Database;

public class HookTests
{
    private static List<string> LoadAndLogHooks(byte[] bytes, bool hooks, out global::Brask.Reference.Reference db)
    {
        var log = new List<string>();
        DialogStepRef.HookLog = log;
        // The log is static, so it is cleared even when loading throws; otherwise later loads
        // would go on adding to this list.
        try
        {
            db = Load(bytes, hooks);
        }
        finally
        {
            DialogStepRef.HookLog = null;
        }
        return log;
    }

    [Fact]
    public void HooksRunInObjectOrderNotIdentifierOrder()
    {
        var c = Make<DialogStepRef>("c");
        var a = Make<DialogStepRef>("a");
        var b = Make<DialogStepRef>("b");
        var log = LoadAndLogHooks(Write(c, a, b), true, out var db);
        // Hooks follow the order in which the records were written, while GetAll sorts by id.
        Assert.Equal(new[] { "c", "a", "b" }, log);
        Assert.Equal(new[] { "a", "b", "c" }, db.GetAll<DialogStepRef>().Select(r => r.id.id));
    }

    [Fact]
    public void HooksSeeEveryLinkedRecordFilled()
    {
        var first = Make<DialogStepRef>("first");
        // The linked record is stored after "first", so its text is there for the hook only if
        // filling all records comes before running hooks.
        first.next = Make<DialogStepRef>("later");
        first.next.text = "filled";
        LoadAndLogHooks(Write(first), true, out var db);
        Assert.Equal("filled", db.Get<DialogStepRef>(new EntityRefId("first")).nextTextSeenByHook);
    }

    [Fact]
    public void WithoutCachingNoHookRuns()
    {
        var log = LoadAndLogHooks(Write(Make<DialogStepRef>("x")), false, out var db);
        // Covers the load alone: the helper has already detached the log when CacheReference is
        // called below.
        Assert.Empty(log);
        db.CacheReference();
        Assert.Null(db.Get<DialogStepRef>(new EntityRefId("x")).nextTextSeenByHook);
    }

    [Fact]
    public void GetAllOfABaseClassIncludesSubclassesAndBuildsOneListPerType()
    {
        var effect = Make<EffectRef>("m_effect");
        var chance = Make<ChanceEffectRef>("a_chance");
        var db = Load(Write(effect, chance, Make<AbilityTagRef>("tag")));
        Assert.Equal(new[] { "a_chance", "m_effect" }, db.GetAll<EffectRef>().Select(r => r.id.id));
        Assert.Single(db.GetAll<ChanceEffectRef>());
        // The lists have different element types, so one is cast to object to compare them by
        // reference.
        Assert.NotSame((object)db.GetAll<EffectRef>(), db.GetAll<ChanceEffectRef>());
        Assert.Equal(3, db.GetAll<EntityRef>().Count);
    }
}
