/*
 * Provides small scene components and engine extension methods that mostly work alone, one per
 * scene object. The components follow the engine's callbacks: some poll in Update, others
 * subscribe in Start and dispose that subscription in OnDestroy. The grid list recomputes its
 * filler cells after every change of children and after size changes. The bound classes get their
 * data through Bind or ReflectiveBind, and the seed-driven one shows a single variant for each
 * seed it receives. The saturation component swaps a private material copy onto its graphic and
 * must put the source material back when disabled. The extensions turn legacy animations into
 * streams and walk object trees or arrays.
 */
using System.Reflection;
using Brask.Game.Ui.Binding;
using Brask.Game.Ui.Collections;
using Brask.Rules.Random;
using Platform.Engine;
using Platform.Engine.Animation;
using Platform.Engine.Rendering;
using Platform.Engine.UI;
using R3;

namespace Brask.Game.Ui.Widgets;

/// <summary>Shows its target unless this object is the last active sibling (a divider after all but the last item).</summary>
public sealed class ActivateObjectIfNotLastChild : Behaviour
{
    /// <summary>
    /// Must be assigned before the first Update, which dereferences it without a check.
    /// </summary>
    public SceneObject? target;

    /// <summary>
    /// Polls every frame, so sibling changes need no notification. The scan runs backwards and
    /// stops at the first active sibling without a skip marker. With siblings A, B and an inactive
    /// C, last is B: A shows its target and B hides its own. Without a parent, last stays null and
    /// the target is shown.
    /// </summary>
    protected override void Update()
    {
        var parent = SceneObject.Transform.Parent;
        SceneObject? last = null;
        if (parent != null)
            for (var i = parent.ChildCount - 1; i >= 0; i--)
            {
                var child = parent.GetChild(i).SceneObject;
                if (child.ActiveSelf && child.GetComponent<ActivateObjectIfNotLastChild_SkipMarker>() == null)
                {
                    last = child;
                    break;
                }
            }
        var show = !ReferenceEquals(last, SceneObject);
        // Compares first so that SetActive runs on a change and not on every frame.
        if (target!.ActiveSelf != show)
            target.SetActive(show);
    }
}

/// <summary>A sibling that does not count as the last one.</summary>
public sealed class ActivateObjectIfNotLastChild_SkipMarker : Behaviour
{
}

public interface IAnimationEventListenerViewModel
{
    Subject<Unit> onEventCollected { get; }
}

/// <summary>Relays an animation event of its clip to the bound view model.</summary>
public sealed class AnimationEventListenerView : View<IAnimationEventListenerViewModel>
{
    /// <summary>
    /// Null until Bind runs; an event that arrives earlier is dropped by CollectEvent.
    /// </summary>
    private IAnimationEventListenerViewModel? _vm;

    public override void Bind(IAnimationEventListenerViewModel viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        _vm = viewModel;
    }

    public void CollectEvent() => _vm?.onEventCollected.OnNext(Unit.Default);
}

/// <summary>A grid list that fills its last row with empty cells.</summary>
public sealed class GridLayoutWithFillerChildList : ChildrenList
{
    public SceneObject? _template;
    /// <summary>
    /// A pool in creation order that only grows: surplus fillers are deactivated and used again
    /// when a later refresh needs them.
    /// </summary>
    private readonly List<SceneObject> _fillers = new();
    private GridLayoutGroup? _grid;
    private IDisposable? _sizeWatch;

    public IReadOnlyList<SceneObject> fillers => _fillers;

    protected override void Start()
    {
        // The column count depends on the width, so a resize can change how many fillers are
        // needed. Skip(1) ignores the first size reported on subscription.
        _sizeWatch = SceneObject.GetComponent<RectTransform>()?.ObserveSize().Skip(1).Subscribe(_ => RefreshFillers());
    }

    protected override void OnDestroy()
    {
        _sizeWatch?.Dispose();
        base.OnDestroy();
    }

    public override void Insert(int index)
    {
        // The base call comes first in this and the other overrides, because RefreshFillers reads
        // ChildrenCount and needs the count after the change.
        base.Insert(index);
        RefreshFillers();
    }

    public override void Remove(int index)
    {
        base.Remove(index);
        RefreshFillers();
    }

    public override void ResetChildren()
    {
        base.ResetChildren();
        RefreshFillers();
    }

    public override void SetChildren(ICollectionChildrenFactory childrenFactory)
    {
        base.SetChildren(childrenFactory);
        RefreshFillers();
    }

    /// <summary>The columns the grid fits in its rectangle.</summary>
    public int Columns()
    {
        var grid = _grid ??= SceneObject.GetComponent<GridLayoutGroup>();
        var rect = SceneObject.GetComponent<RectTransform>()!;
        // A row of n cells has n - 1 gaps, so one extra spacing is added to the usable width and
        // each cell counts as cell plus spacing. With width 320, padding 10 on both sides, cells
        // of 90 and spacing 10, this is (10 + 320 - 20) / 100 = 3.1, so 3 columns.
        return (int)MathF.Floor((grid!.Spacing.X + rect.Rect.Width - grid.Padding.Left - grid.Padding.Right) / (grid.CellSize.X + grid.Spacing.X));
    }

    /// <summary>
    /// Seven items in 3 columns leave 1 in the last row, so 2 fillers are needed. A full last row,
    /// no items, or a column count of zero or less gives 0; the columns test also comes first to
    /// keep the remainder from dividing by zero.
    /// </summary>
    public static int FillersNeeded(int columns, int items) => columns > 0 && items % columns != 0 ? columns - items % columns : 0;

    public void RefreshFillers()
    {
        var needed = FillersNeeded(Columns(), ChildrenCount);
        // Moves the existing fillers behind any items added since the last refresh; going in list
        // order keeps their own order. The first needed ones are shown and the rest hidden.
        for (var i = 0; i < _fillers.Count; i++)
        {
            _fillers[i].Transform.SetAsLastSibling();
            _fillers[i].SetActive(i < needed);
        }
        while (_fillers.Count < needed)
        {
            var i = _fillers.Count;
            SceneObject filler;
            // Clones the template when there is one; otherwise an empty object with a
            // RectTransform takes up the cell.
            if (_template != null)
            {
                filler = EngineObject.Instantiate(_template, Transform);
            }
            else
            {
                filler = new SceneObject(string.Format("filler{0}", i));
                filler.AddComponent<RectTransform>();
                filler.Transform.SetParent(Transform, false);
            }
            filler.Transform.SetAsLastSibling();
            _fillers.Add(filler);
        }
    }
}

/// <summary>Gives its input field the keyboard focus at the end of the frame its screen opened in.</summary>
public sealed class InputFieldFocusOnStart : Behaviour
{
    public InputField? inputField;
    private IDisposable? _wait;

    /// <summary>
    /// Take(1) makes this a single attempt, and the handle is kept so that OnDestroy can cancel it
    /// if the object goes before the frame ends.
    /// </summary>
    protected override void Start() =>
        _wait = Observable.EveryUpdate(World.EndOfFrames).Take(1).Subscribe(_ =>
        {
            // The field may have been destroyed during the wait, so it is checked here and not in
            // Start.
            if (inputField is { IsDestroyed: false } field)
            {
                EventSystem.Current?.SetSelectedObject(field.SceneObject);
                field.ActivateInputField();
            }
        });

    protected override void OnDestroy() => _wait?.Dispose();
}

/// <summary>Shows one of several variants, chosen by a seed the same way on every device.</summary>
public sealed class RandomVariantActiveBind : BindBase
{
    public string memberName = "";
    public SceneObject?[] variants = Array.Empty<SceneObject?>();
    /// <summary>
    /// Cached after the first lookup, so later binds skip the reflection; it belongs to the type
    /// last passed to ReflectViewModelType.
    /// </summary>
    private MethodInfo? _getter;

    public override void ReflectViewModelType(Type type)
    {
        if (string.IsNullOrEmpty(memberName))
            throw Fail(Description + ": the member name must not be empty.");
        _getter = GetPropertyGetMethod(type, memberName);
    }

    public override void ReflectiveBind(object viewModel, ITypedBinder typedBinder, ICollection<IDisposable> container)
    {
        if (_getter == null)
            ReflectViewModelType(viewModel.GetType());
        // A stream re-evaluates on each seed and its subscription is owned by the container. A
        // plain int is read once, so later changes to the property are not seen. Other results,
        // null included, throw.
        switch (_getter!.Invoke(viewModel, null))
        {
            case Observable<int> seeds:
                container.Add(seeds.Subscribe(Reevaluate));
                break;
            case int seed:
                Reevaluate(seed);
                break;
            default:
                throw Fail("Property " + memberName + " on view model " + viewModel.GetType().Name +
                    " must be of type IObservable<int> or int to be used for " + Description);
        }
    }

    /// <summary>
    /// The choice rests on the seed and the number of variants, so changing the array's length can
    /// change what a given seed shows. Entries must not be null. An empty array leaves everything
    /// as it is.
    /// </summary>
    public void Reevaluate(int seed)
    {
        if (variants.Length == 0)
            return;
        var index = RandomHelper.Range(0, variants.Length, seed);
        for (var i = 0; i < variants.Length; i++)
            variants[i]!.SetActive(i == index);
    }
}

/// <summary>Gives its graphic a material copy with the "_Saturation" float, while enabled.</summary>
public sealed class UIMaterialSaturation : Behaviour
{
    public const string _shaderPropertyName = "_Saturation";
    public float _saturation;
    private Material? _mtr;
    /// <summary>
    /// The graphic's material from before the swap, kept so that Restore can hand it back.
    /// </summary>
    private Material? _sourceMtr;
    private int? _shaderPropertyId;

    public Material? materialCopy => _mtr;

    /// <summary>
    /// Makes the copy on the first update that finds none, then writes _saturation every frame, so
    /// a change to the field shows on the next update.
    /// </summary>
    protected override void Update()
    {
        if (_mtr == null)
        {
            var graphic = GetComponent<Graphic>();
            if (graphic?.Material is not { } source)
            {
                // Without a graphic or material there is nothing to copy; disabling stops the
                // search from repeating every frame.
                Enabled = false;
                return;
            }
            _sourceMtr = source;
            _mtr = new Material(source);
            graphic.Material = _mtr;
            // A shader without the property cannot use the value. The source goes back before the
            // copy is destroyed, and _mtr is cleared before disabling so that Restore then finds
            // nothing to do.
            if (!_mtr.HasProperty(_shaderPropertyName))
            {
                graphic.Material = _sourceMtr;
                DestroyImmediate(_mtr);
                _mtr = null;
                Enabled = false;
                return;
            }
        }
        _shaderPropertyId ??= Material.PropertyToID(_shaderPropertyName);
        _mtr.SetFloat(_shaderPropertyId.Value, _saturation);
    }

    protected override void OnDisable() => Restore();

    protected override void OnDestroy() => Restore();

    public void Reset()
    {
        if (_mtr != null)
            Destroy(_mtr);
        _mtr = null;
        _saturation = 0;
    }

    /// <summary>
    /// Runs from both OnDisable and OnDestroy; clearing _mtr makes the second run return early.
    /// After re-enabling, the next Update makes a new copy.
    /// </summary>
    private void Restore()
    {
        if (_mtr == null)
            return;
        if (GetComponent<Graphic>() is { } graphic && _sourceMtr != null)
            graphic.Material = _sourceMtr;
        DestroyImmediate(_mtr);
        _mtr = null;
    }
}

public static class AnimationExtensions
{
    /// <summary>Plays the animation, then yields once a frame while it plays.</summary>
    public static IEnumerator<object?> PlayRoutine(this LegacyAnimation animation)
    {
        animation.Play();
        while (animation.IsPlaying) yield return null;
    }

    /// <summary><see cref="PlayRoutine"/> as a stream: one value a frame while the animation plays; completes when it stops.</summary>
    public static Observable<Unit> PlayRoutineAsObservable(this LegacyAnimation animation) =>
        Observable.Defer(() =>
        {
            // Defer delays this to subscription, so each subscriber plays the animation anew. The
            // first MoveNext runs the iterator up to its first yield, which is what calls Play; if
            // nothing is playing then, the stream is empty. After that, one MoveNext a frame
            // decides whether to continue.
            var routine = animation.PlayRoutine();
            return routine.MoveNext()
                ? Observable.EveryUpdate(World.Current.UpdateFrames).TakeWhile(_ => routine.MoveNext()).Select(_ => Unit.Default)
                : Observable.Empty<Unit>();
        });
}

public static class SceneObjectExtensions
{
    /// <summary>
    /// Sets the object itself first, then its whole subtree by recursion, including children that
    /// were inactive. A null object is ignored.
    /// </summary>
    public static void SetActiveAllChild(this SceneObject? obj, bool value)
    {
        if (obj == null)
            return;
        obj.SetActive(value);
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            obj.Transform.GetChild(i).SceneObject.SetActiveAllChild(value);
    }

    /// <summary>
    /// Skips null and destroyed entries; a null array or job does nothing.
    /// </summary>
    public static void SafeForEach<T>(this T?[]? sourceArray, Action<T>? job) where T : EngineObject
    {
        if (sourceArray == null || job == null)
            return;
        foreach (var item in sourceArray)
            if (item is { IsDestroyed: false })
                job(item);
    }

    /// <summary>
    /// Destroyed objects are passed over as well as null ones. When it returns false, first is
    /// null.
    /// </summary>
    public static bool TryFindFirstNotNull<T>(this T?[]? sourceArray, out T? first) where T : EngineObject
    {
        first = null;
        if (sourceArray == null)
            return false;
        foreach (var item in sourceArray)
            if (item is { IsDestroyed: false })
            {
                first = item;
                return true;
            }
        return false;
    }
}
