using System.Reflection;
using Brask.Game.Meta.Model;
using R3;

namespace Brask.Game.Tests.Ui.Meta;

/// <summary>An <see cref="IMetaModel"/> answering only the members a test gives; any other member fails naming itself.</summary>
public class FakeMeta : DispatchProxy
{
    private Dictionary<string, Func<object?>> _members = new();

    public static IMetaModel Create(Observable<Unit> changed, params (string Member, Func<object?> Value)[] members)
    {
        var proxy = Create<IMetaModel, FakeMeta>();
        var fake = (FakeMeta)(object)proxy;
        fake._members = members.ToDictionary(m => "get_" + m.Member, m => m.Value);
        fake._members["get_changed"] = () => changed;
        return proxy;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
        _members.TryGetValue(targetMethod!.Name, out var value)
            ? value()
            : throw new NotSupportedException("The fake meta model has no " + targetMethod.Name);
}

/// <summary>Any interface answering only the methods a test gives by name; any other member fails naming itself.</summary>
public class Fake<T> : DispatchProxy where T : class
{
    private Dictionary<string, Func<object?[], object?>> _members = new();

    public static T Create(params (string Member, Func<object?[], object?> Answer)[] members)
    {
        var proxy = Create<T, Fake<T>>();
        ((Fake<T>)(object)proxy)._members = members.ToDictionary(m => m.Member, m => m.Answer);
        return proxy;
    }

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
        _members.TryGetValue(targetMethod!.Name, out var answer)
            ? answer(args ?? Array.Empty<object?>())
            : throw new NotSupportedException($"The fake {typeof(T).Name} has no {targetMethod.Name}");
}
