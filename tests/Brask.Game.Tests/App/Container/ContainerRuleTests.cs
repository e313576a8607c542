/*
 * Specifies the dependency container: how entries are registered, found, reused and disposed, and
 * how failures are reported. Rules maps a sentence to an action; RuleNames hands the sentences to
 * the theory, which looks up the action and runs it. A typical row configures named scopes, opens
 * them, resolves objects and checks the outcome. Configuration has to come before the first scope
 * is opened. Rows about disposal give their probes a list, in which the names appear in the order
 * of disposal.
 */
using Ostra.DI;

namespace Brask.Game.Tests.App.Container;

/// <summary>One row per rule of the container; each row builds its own container.</summary>
public class ContainerRuleTests
{
    /// <summary>
    /// Disposable test object that records its disposal and, in MadeFor, the scope that its factory
    /// was given.
    /// </summary>
    private sealed class Probe : IDisposable
    {
        private readonly List<string> _log;
        public readonly string Name;
        public readonly IScope? MadeFor;
        public bool Fail;

        public Probe(List<string> log, string name, IScope? madeFor = null)
        {
            _log = log;
            Name = name;
            MadeFor = madeFor;
        }

        public void Dispose()
        {
            // Logged before the possible throw, so a failed attempt to dispose leaves its mark
            // too.
            _log.Add(Name);
            if (Fail)
                throw new InvalidOperationException("boom " + Name);
        }

        public override string ToString() => Name;
    }

    /// <summary>
    /// Two empty implementations let a test tell by type which registration was used.
    /// </summary>
    private interface IService
    {
    }

    private sealed class ServiceA : IService
    {
    }

    private sealed class ServiceB : IService
    {
    }

    /// <summary>
    /// The entries are set through the indexer, so a repeated sentence would silently replace the
    /// earlier row instead of failing. Keep the keys distinct.
    /// </summary>
    private static readonly Dictionary<string, Action> Rules = new()
    {
        ["second registration wins"] = () =>
        {
            var c = new Ostra.DI.Container();
            var cfg = c.Scope("s");
            cfg.Register<IService>(_ => new ServiceA());
            cfg.Register<IService>(_ => new ServiceB());
            // Registered last but under a key, so it does not displace ServiceB as the entry
            // without a key.
            cfg.Register<IService>("k", _ => new ServiceA());
            var scope = c.OpenScope("s");
            Assert.IsType<ServiceB>(scope.Resolve<IService>());
            Assert.IsType<ServiceA>(scope.Resolve<IService>("k"));
        },
        ["scope reuse: one object per scope"] = () =>
        {
            var c = new Ostra.DI.Container();
            c.Scope("s").Register(_ => new object()).ReuseScope();
            c.Scope("child");
            var first = c.OpenScope("s");
            // Opened from the same configuration, yet with its own object: reuse goes by the
            // opened scope, not by its name.
            var second = c.OpenScope("s");
            Assert.Same(first.Resolve<object>(), first.Resolve<object>());
            Assert.NotSame(first.Resolve<object>(), second.Resolve<object>());
            // A child does not see a scope-reuse entry of its parent.
            var child = first.OpenScope("child");
            Assert.False(child.TryResolve<object>(out _));
        },
        ["hierarchy: built in, shared and disposed by the parent"] = () =>
        {
            var log = new List<string>();
            var c = new Ostra.DI.Container();
            c.Scope("s").Register(scope => new Probe(log, "shared", scope)).ReuseHierarchy();
            c.Scope("child");
            var root = c.OpenScope("s");
            var child = root.OpenScope("child");
            var fromChild = child.Resolve<Probe>();
            // The child asked, but the factory ran with the root scope, so whatever such a factory
            // resolves comes from the parent.
            Assert.Same(root, fromChild.MadeFor);
            Assert.Same(fromChild, root.Resolve<Probe>());
            // The child merely borrowed the object, so closing it must leave the object alive for
            // the parent.
            child.Dispose();
            Assert.Empty(log);
            root.Dispose();
            Assert.Equal(new[] { "shared" }, log);
        },
        ["child's own entry wins over an ancestor's hierarchy entry"] = () =>
        {
            var c = new Ostra.DI.Container();
            c.Scope("s").Register<IService>(_ => new ServiceA()).ReuseHierarchy();
            c.Scope("child").Register<IService>(_ => new ServiceB());
            var child = c.OpenScope("s").OpenScope("child");
            // The search starts at the scope that was asked, and its own entry ends it, even
            // though the parent could supply a shared object.
            Assert.IsType<ServiceB>(child.Resolve<IService>());
        },
        ["none reuse: new object per resolution, disposed per resolution in creation order"] = () =>
        {
            var log = new List<string>();
            var counter = 0;
            var c = new Ostra.DI.Container();
            // Without a reuse call an entry has none reuse. The counter numbers the probes by
            // creation: p1 and p2 in the comparison, p3 from the discarded call.
            c.Scope("s").Register(_ => new Probe(log, "p" + ++counter));
            var scope = c.OpenScope("s");
            Assert.NotSame(scope.Resolve<Probe>(), scope.Resolve<Probe>());
            scope.Resolve<Probe>();
            scope.Dispose();
            // Disposal goes from the oldest to the newest, and p3 is included although nobody kept
            // it.
            Assert.Equal(new[] { "p1", "p2", "p3" }, log);
        },
        ["the same object resolved twice under none reuse is disposed twice"] = () =>
        {
            var log = new List<string>();
            var c = new Ostra.DI.Container();
            var cfg = c.Scope("s");
            var one = new Probe(log, "one");
            // The factory hands out one existing object. The scope notes resolutions, not distinct
            // objects, so an object shared like this must bear repeated disposal or be marked as
            // externally owned.
            cfg.Register(_ => one);
            var scope = c.OpenScope("s");
            scope.Resolve<Probe>();
            scope.Resolve<Probe>();
            scope.Dispose();
            Assert.Equal(new[] { "one", "one" }, log);
        },
        ["externally owned objects are never disposed"] = () =>
        {
            var log = new List<string>();
            var c = new Ostra.DI.Container();
            var cfg = c.Scope("s");
            // Covers both ways a scope could hold on to an object: cached for reuse, and noted per
            // resolution. In either case the caller keeps the duty to dispose.
            cfg.Register(_ => new Probe(log, "scoped")).ReuseScope().ExternallyOwned();
            cfg.Register("t", _ => new Probe(log, "transient")).ExternallyOwned();
            var scope = c.OpenScope("s");
            scope.Resolve<Probe>();
            scope.Resolve<Probe>("t");
            scope.Dispose();
            Assert.Empty(log);
        },
        ["circular dependency names itself and the resolution stack"] = () =>
        {
            var c = new Ostra.DI.Container();
            // The factory asks for the very type it is building, so the second request meets the
            // first still in progress.
            c.Scope("s").Register<IService>(scope => scope.Resolve<IService>()).ReuseScope();
            var root = c.OpenScope("s");
            var e = Assert.Throws<CircularDependancyException>(() => root.Resolve<IService>());
            var name = typeof(IService).FullName;
            // One line per request: the inner one that found the cycle, then the outer one that
            // began it. The message ends with a line break.
            Assert.Equal(
                "Circular dependancy encountered during resolution\nResolution stack was:\n"
                + $"{name} from scope root\n{name} from scope root\n",
                e.Message);
            // The innermost exception has a type of its own, distinct from the one that callers
            // catch.
            Assert.IsType<InternalCircularDependancyException>(e.innerMost);
        },
        ["missing registration: message and trace with the key"] = () =>
        {
            var c = new Ostra.DI.Container();
            // Opened as "rootScope", yet traces call it "root": the label of an outermost scope is
            // not its configured name.
            var root = c.OpenScope("rootScope");
            var keyed = Assert.Throws<ResolutionException>(() => root.Resolve<int>("DialogCloseTimeout"));
            Assert.Equal("Registration not found\nResolution stack was:\nSystem.Int32(\"DialogCloseTimeout\") from scope root\n",
                keyed.Message);
            var unkeyed = Assert.Throws<ResolutionException>(() => root.Resolve<string>());
            // The trace by itself has no closing line break, and without a key there are no
            // parentheses after the type.
            Assert.Equal("System.String from scope root", unkeyed.ScopeTrace);
            // A missing entry is an ordinary result for TryResolve and ResolveOrDefault, which
            // report false or null.
            Assert.False(root.TryResolve<string>(out var none));
            Assert.Null(none);
            Assert.Null(root.ResolveOrDefault<string>());
        },
        ["a failure deep in a chain lists every level, innermost first"] = () =>
        {
            var c = new Ostra.DI.Container();
            var cfg = c.Scope("s");
            cfg.Register<IService>(_ => throw new FormatException("bad data"));
            // The keyed string needs the service, whose factory throws, so the failure passes
            // through two levels.
            cfg.Register<string>("outer", scope => scope.Resolve<IService>().ToString()!);
            var root = c.OpenScope("s");
            var e = Assert.Throws<ResolutionException>(() => root.Resolve<string>("outer"));
            // The report opens with the text of the original exception, which stays available as
            // innerMost.
            Assert.StartsWith("bad data\nResolution stack was:\n", e.Message);
            Assert.Equal($"{typeof(IService).FullName} from scope root\nSystem.String(\"outer\") from scope root", e.ScopeTrace);
            Assert.IsType<FormatException>(e.innerMost);
            // The failing factory is called again: the in-progress mark was cleared.
            Assert.Throws<ResolutionException>(() => root.Resolve<IService>());
            // TryResolve returns false for a missing entry, but a factory that throws still makes
            // it throw.
            Assert.Throws<ResolutionException>(() => root.TryResolve<IService>(out _));
        },
        ["a failure in an ancestor's part is reported from the ancestor's scope"] = () =>
        {
            var c = new Ostra.DI.Container();
            var cfg = c.Scope("s");
            // Both entries are shared through the hierarchy, so their factories run in the root
            // even when the child asks.
            cfg.Register<IService>(_ => throw new FormatException("bad parent data")).ReuseHierarchy();
            cfg.Register<string>(scope => scope.Resolve<string>()).ReuseHierarchy();
            c.Scope("child");
            var child = c.OpenScope("s").OpenScope("child");
            var failed = Assert.Throws<ResolutionException>(() => child.Resolve<IService>());
            // The trace has one line, for the root, and no line for the child that made the
            // request.
            Assert.Equal("bad parent data\nResolution stack was:\n" + typeof(IService).FullName + " from scope root\n", failed.Message);
            Assert.IsType<FormatException>(failed.innerMost);
            var cycle = Assert.Throws<CircularDependancyException>(() => child.Resolve<string>());
            // Both requests of the cycle ran in the root, so "root" stands on both lines.
            Assert.Equal("System.String from scope root\nSystem.String from scope root", cycle.ScopeTrace);
            Assert.IsType<InternalCircularDependancyException>(cycle.innerMost);
        },
        ["late registration throws"] = () =>
        {
            var c = new Ostra.DI.Container();
            var cfg = c.Scope("s");
            var entry = cfg.Register(_ => new object()).ReuseScope();
            var scope = c.OpenScope("s");
            // Once a scope is open, the container refuses further configuration, and so does the
            // configuration object obtained earlier.
            Assert.Throws<RegistrationAfterResolutionException>(() => c.Scope("s"));
            Assert.Throws<RegistrationAfterResolutionException>(() => cfg.Register(_ => "late"));
            // Context values may still be set on an open scope; the first resolution below ends
            // that.
            scope.SetContext("DialogCloseTimeout", 3000);
            scope.Resolve<object>();
            Assert.Throws<RegistrationAfterResolutionException>(() => scope.SetContext("UICanvas", "canvas"));
            // The reuse of an existing entry can no longer be changed either.
            Assert.Throws<RegistrationAfterResolutionException>(() => entry.ReuseNone());
        },
        ["context values: per scope, keyed, typed"] = () =>
        {
            var c = new Ostra.DI.Container();
            var scope = c.OpenScope("rootScope");
            scope.SetContext("DialogCloseTimeout", 3000);
            scope.SetContext("RootView", "view");
            // Same key but another type: a value is found by type and key together, so the string
            // stays beside the object.
            scope.SetContext<object>("RootView", 42L);
            Assert.Equal(3000, scope.Resolve<int>("DialogCloseTimeout"));
            Assert.Equal("view", scope.Resolve<string>("RootView"));
            Assert.Equal(42L, scope.Resolve<object>("RootView"));
            // A second scope opened under the same name does not see the value, which belongs to
            // the scope it was set on.
            Assert.False(c.OpenScope("rootScope").TryResolve<string>("RootView", out _));
        },
        ["children disposed before their parent in the order opened"] = () =>
        {
            var log = new List<string>();
            var c = new Ostra.DI.Container();
            // The probe takes the scope's text as its name, so the log tells which scope was
            // disposed.
            c.Scope("s").Register(scope => new Probe(log, scope.ToString()!)).ReuseScope();
            c.Scope("first").Register(scope => new Probe(log, scope.ToString()!)).ReuseScope();
            c.Scope("second").Register(scope => new Probe(log, scope.ToString()!)).ReuseScope();
            var root = c.OpenScope("s");
            root.Resolve<Probe>();
            var first = root.OpenScope("first");
            var grandChild = first.OpenScope("second");
            var second = root.OpenScope("second");
            // Resolved in an order unlike the order of opening, to show that it has no effect on
            // disposal.
            second.Resolve<Probe>();
            grandChild.Resolve<Probe>();
            first.Resolve<Probe>();
            root.Dispose();
            // The root closes its children before itself. The child "first" closes its own child,
            // a "second", and then itself; next comes the root's child "second", and at last the
            // root.
            Assert.Equal(new[] { "second", "first", "second", "root" }, log);
            // The parent was detached from each child: disposing again finds nothing.
            log.Clear();
            first.Dispose();
            Assert.Empty(log);
        },
        ["opening an unknown child scope fails"] = () =>
        {
            var c = new Ostra.DI.Container();
            var root = c.OpenScope("s");
            // The outermost scope "s" opened without being configured, but a child scope must have
            // been configured under its name.
            var e = Assert.Throws<ScopeNotRegisteredException>(() => root.OpenScope("nowhere"));
            // No message or cause of its own: the default text of the type.
            Assert.Null(e.InnerException);
            Assert.Equal(new ScopeNotRegisteredException().Message, e.Message);
            Assert.DoesNotContain("nowhere", e.Message);
        },
        ["a null key or type fails as the container's own failures do"] = () =>
        {
            var c = new Ostra.DI.Container();
            var cfg = c.Scope("s");
            // Nothing is open yet, so the null key itself is reported. The same call after opening
            // fails as late instead, as that check comes first.
            Assert.Throws<ArgumentNullException>(() => cfg.RegisterDynamic(typeof(object), null!, _ => null));
            var root = c.OpenScope("s");
            // A null name is treated like an unknown one.
            Assert.Throws<ScopeNotRegisteredException>(() => root.OpenScope(null!));
            Assert.Throws<RegistrationAfterResolutionException>(() => c.Scope(null!));
            Assert.Throws<RegistrationAfterResolutionException>(() => cfg.RegisterDynamic(typeof(object), null!, _ => null));
            var keyless = Assert.Throws<ResolutionException>(() => root.ResolveDynamic(typeof(string), null!));
            Assert.StartsWith("Registration not found\n", keyless.Message);
            // A null key is shown as an empty one in quotes, unlike a request without a key, which
            // shows none.
            Assert.Equal("System.String(\"\") from scope root", keyless.ScopeTrace);
            // With a null type TryResolveDynamic throws rather than returning false, and the trace
            // starts at the key.
            var typeless = Assert.Throws<ResolutionException>(() => root.TryResolveDynamic(null!, "k", out _));
            Assert.Equal("(\"k\") from scope root", typeless.ScopeTrace);
            // No resolution has succeeded in this scope, yet setting a context value is already
            // refused as late.
            Assert.Throws<RegistrationAfterResolutionException>(() => root.SetContextDynamic(typeof(string), null!, "late"));
        },
        ["a failing Dispose stops the disposal where it fails"] = () =>
        {
            var log = new List<string>();
            var c = new Ostra.DI.Container();
            var cfg = c.Scope("s");
            // Two of these are resolved, and the first one fails.
            cfg.Register("a", _ => new Probe(log, "a") { Fail = true });
            cfg.Register("b", _ => new Probe(log, "b")).ReuseScope();
            var root = c.OpenScope("s");
            var raised = false;
            ((Scope)root).scopeDisposed += _ => raised = true;
            root.Resolve<Probe>("a");
            root.Resolve<Probe>("a");
            root.Resolve<Probe>("b");
            var e = Assert.Throws<ObjectDisposeException>(() => root.Dispose());
            Assert.StartsWith("Dispose() excepted\nObject type: ", e.Message);
            // The second "a" and "b" were not reached, and the event for a disposed scope was not
            // raised either.
            Assert.Equal(new[] { "a" }, log);
            Assert.False(raised);
            // A failing singleton stays cached: the next Dispose tries it again.
            var single = new Ostra.DI.Container();
            single.Scope("s").Register(_ => new Probe(log, "c") { Fail = true }).ReuseScope();
            var scope = single.OpenScope("s");
            var first = scope.Resolve<Probe>();
            log.Clear();
            Assert.Throws<ObjectDisposeException>(() => scope.Dispose());
            Assert.Throws<ObjectDisposeException>(() => scope.Dispose());
            Assert.Equal(new[] { "c", "c" }, log);
            // The failed object is still in the cache, so callers go on receiving it after both
            // attempts.
            Assert.Same(first, scope.Resolve<Probe>());
        },
        ["a disposed scope is not marked: it builds anew and disposes only what it built since"] = () =>
        {
            var log = new List<string>();
            var c = new Ostra.DI.Container();
            c.Scope("s").Register(_ => new Probe(log, "p")).ReuseScope();
            c.Scope("child");
            var root = c.OpenScope("s");
            var before = root.Resolve<Probe>();
            root.Dispose();
            Assert.Equal(new[] { "p" }, log);
            var after = root.Resolve<Probe>();
            // Disposal emptied the cache, so the same scope builds a new object on the next
            // request.
            Assert.NotSame(before, after);
            Assert.NotNull(root.OpenScope("child"));
            log.Clear();
            root.Dispose();
            Assert.Equal(new[] { "p" }, log);
            log.Clear();
            // Disposed objects are forgotten, so another Dispose with nothing built in between
            // does nothing.
            root.Dispose();
            Assert.Empty(log);
        },
    };

    /// <summary>
    /// xUnit wants one argument array per test case. Passing the sentence rather than the action
    /// gives each case a readable name.
    /// </summary>
    public static IEnumerable<object[]> RuleNames => Rules.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(RuleNames))]
    public void Rule(string rule) => Rules[rule]();

    [Fact]
    public void ValueTypesBoxAndUnbox()
    {
        var calls = 0;
        var c = new Ostra.DI.Container();
        // The factory's TimeSpan is boxed on its way through the container and must come back out
        // as the same value.
        c.Scope("s").Register("span", _ => { calls++; return TimeSpan.FromSeconds(10); });
        var scope = c.OpenScope("s");
        Assert.Equal(TimeSpan.FromSeconds(10), scope.Resolve<TimeSpan>("span"));
        scope.Resolve<TimeSpan>("span");
        // Without reuse the factory runs once per resolution, for value types too.
        Assert.Equal(2, calls);
    }
}
