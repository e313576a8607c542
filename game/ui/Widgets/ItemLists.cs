using System.Text;
using Brask.Core.Fixed;
using Brask.Ivra;
using Brask.Reference;
using Platform.Engine;
using R3;

namespace Brask.Game.Ui.Widgets;

/// <summary>Item lists (record id to signed count): rewards, prices and chest contents.</summary>
public static class ItemlistExtensions
{
    /// <summary>The one shared empty list, meaning no items; nobody may add to it. The rules hand out the same one.</summary>
    public static readonly IReadOnlyDictionary<EntityRefId, long> blank = Brask.Rules.Inventory.InventoryUtils.blankItemsGroup;

    public static Dictionary<EntityRef, long> ToEntities(this IReadOnlyDictionary<EntityRefId, long> source, IReference reference)
    {
        var result = new Dictionary<EntityRef, long>();
        foreach (var (id, count) in source)
            result[reference.Get<EntityRef>(id)] = count;
        return result;
    }

    public static void MergeInto(this IReadOnlyDictionary<EntityRefId, long> source, IDictionary<EntityRefId, long> target)
    {
        foreach (var (id, count) in source)
            target[id] = target.TryGetValue(id, out var had) ? had + count : count;
    }

    public static Dictionary<EntityRefId, long> MergeWith(this IReadOnlyDictionary<EntityRefId, long> a, IReadOnlyDictionary<EntityRefId, long> b)
    {
        var result = new Dictionary<EntityRefId, long>();
        a.MergeInto(result);
        b.MergeInto(result);
        return result;
    }

    public static Dictionary<EntityRefId, long> Scaled(this IReadOnlyDictionary<EntityRefId, long> a, Fix64 scale)
    {
        var result = new Dictionary<EntityRefId, long>();
        if (scale == Fix64.Zero)
            return result;
        foreach (var (id, count) in a)
            result.Add(id, ScaleCount(count, scale));
        return result;
    }

    public static void Scale(this IDictionary<EntityRefId, long> target, Fix64 scale)
    {
        if (scale == Fix64.Zero)
        {
            target.Clear();
            return;
        }
        foreach (var id in target.Keys.ToList())
            target[id] = ScaleCount(target[id], scale);
    }

    public static string Readout(this IReadOnlyDictionary<EntityRefId, long> collection)
    {
        var text = new StringBuilder();
        foreach (var (id, count) in collection)
            text.Append(string.Format("{0}: {1}", id.id, count)).Append(Environment.NewLine);
        return text.ToString();
    }

    private static long ScaleCount(long count, Fix64 scale)
    {
        // The fixed-point type holds magnitudes below 2^31; a larger count would saturate into a wrong one.
        if (count >= 1L << 31 || count <= -(1L << 31)) throw new OverflowException();
        return Fix64.ToInt64(Fix64.FromDouble(count) * scale);
    }
}

/// <summary>The one shared tick of the interface.</summary>
public static class TimerUtility
{
    private static Observable<long>? s_everySecond;
    private static TimeProvider? s_time;

    /// <summary>
    /// One interval of a second shared by all current subscribers (started by the first, stopped with the last);
    /// each subscriber gets −1 at once, then the shared ticks 0, 1, 2, …
    /// </summary>
    public static Observable<long> EverySecond()
    {
        var time = ObservableSystem.DefaultTimeProvider;
        if (s_everySecond == null || !ReferenceEquals(s_time, time))
        {
            s_time = time;
            s_everySecond = Observable.Interval(TimeSpan.FromSeconds(1), time).Index().Select(i => (long)i).Share();
        }
        return s_everySecond.Prepend(-1L);
    }
}

/// <summary>Hides its object a fixed time after it was shown.</summary>
public sealed class CountdownDisabler : Behaviour
{
    public float duration;
    private float _time;

    protected override void OnEnable() => _time = duration;

    protected override void Update()
    {
        _time -= Time.DeltaTime;
        if (_time <= 0)
            SceneObject.SetActive(false);
    }
}

/// <summary>A counter of the form x of y.</summary>
public sealed class XOfYNotationViewModel : WithCompositeDisposable
{
    public XOfYNotationViewModel(Observable<int> x, Observable<int> y, Observable<bool> isRed)
    {
        this.x = x;
        this.y = y;
        this.isRed = isRed;
    }

    public Observable<int> x { get; }

    public Observable<int> y { get; }

    public Observable<bool> isRed { get; }
}
