/*
 * Lets view-model streams move a scroll view, lock or unlock it, and bring a list item into view.
 * The bind methods first make sure that the scroll view carries a SmoothScrollTo component, then
 * subscribe a cached static delegate with its targets passed as a state tuple. Those delegates
 * call the static helpers below and hand their exceptions to the binder's Route.
 */
using System.Numerics;
using Brask.Game.Ui.Collections;
using Platform.Engine.UI;
using Platform.Engine.Reactive;
using R3;

namespace Brask.Game.Ui.Binding;

public sealed partial class TypedBinder
{
    /// <summary>Whether an enable binding holds a scroll lock; each binding holds at most one.</summary>
    private sealed class ScrollRectEnableState
    {
        /// <summary>
        /// Starts false, so a first value of true releases nothing that this binding did not lock.
        /// </summary>
        public bool wasDisabled;
    }

    private static readonly Action<Vector2, (ScrollRect ScrollRect, TypedBinder Binder)> _scrollRectHelpNormalize =
        static (v, s) => { try { SmoothScrollTo(s.ScrollRect, v); } catch (Exception e) { s.Binder.Route(e); } };

    private static readonly Action<bool, (ScrollRect ScrollRect, ScrollRectEnableState State, TypedBinder Binder)> _scrollRectHelpEnable =
        static (v, s) => { try { ApplyScrollEnable(v, s.ScrollRect, s.State); } catch (Exception e) { s.Binder.Route(e); } };

    private static readonly Action<int, (ScrollRect ScrollRect, ICollectionControlHelper? List, TypedBinder Binder)> _scrollRectSelectItem =
        static (v, s) => { try { ApplySelectItem(v, s.ScrollRect, s.List); } catch (Exception e) { s.Binder.Route(e); } };

    public void BindScrollRectHelpNormalize(Observable<Vector2> observable, ScrollRect scrollrect, ICollection<IDisposable> container)
    {
        EnsureSmoothToComponentAttached(scrollrect);
        container.Add(observable.SubscribeRaising((scrollrect, this), _scrollRectHelpNormalize, errorsToSender: true));
    }

    /// <summary>
    /// For true, false, false, true the first value does nothing, the second locks, the third is
    /// dropped as a repeat and the fourth unlocks.
    /// </summary>
    public void BindScrollRectHelpEnable(Observable<bool> observable, ScrollRect scrollrect, ICollection<IDisposable> container)
    {
        EnsureSmoothToComponentAttached(scrollrect);
        var state = new ScrollRectEnableState();
        // Disposing the binding keeps a lock it holds: the scroll view stays locked until something else releases it
        // or it goes away with its view.
        container.Add(observable.DistinctUntilChanged().SubscribeRaising((scrollrect, state, this), _scrollRectHelpEnable, errorsToSender: true));
    }

    public void BindScrollSelectionItem(Observable<int> observable, ScrollRect scrollrect, ICollectionControlHelper? list, ICollection<IDisposable> container)
    {
        EnsureSmoothToComponentAttached(scrollrect);
        // Defer runs the layout pass at subscription, before the stream can deliver a first index,
        // so that item offsets are measured on laid-out content. Later indexes get no forced pass.
        var laidOut = Observable.Defer(() =>
        {
            Canvas.ForceUpdateCanvases();
            return observable;
        });
        container.Add(laidOut.SubscribeRaising((scrollrect, list, this), _scrollRectSelectItem, errorsToSender: true));
    }

    public static void EnsureSmoothToComponentAttached(ScrollRect scrollRect)
    {
        if (scrollRect.SceneObject.GetComponent<SmoothScrollTo>() is null) scrollRect.SceneObject.AddComponent<SmoothScrollTo>();
    }

    /// <summary>
    /// Adds the component itself when absent, so callers need not have bound the scroll view first.
    /// The result of MoveTo is dropped, and the caller does not learn when the move ends.
    /// </summary>
    public static void SmoothScrollTo(ScrollRect scrollRect, Vector2 p)
    {
        var smooth = scrollRect.SceneObject.GetComponent<SmoothScrollTo>() ?? scrollRect.SceneObject.AddComponent<SmoothScrollTo>();
        _ = smooth.MoveTo(p);
    }

    /// <summary>
    /// Calls the component just when the flag flips, which keeps lock and release paired. It relies
    /// on the bind method having attached the component.
    /// </summary>
    private static void ApplyScrollEnable(bool value, ScrollRect scrollRect, ScrollRectEnableState state)
    {
        var smooth = scrollRect.SceneObject.GetComponent<SmoothScrollTo>()!;
        if (value)
        {
            if (!state.wasDisabled) return;
            state.wasDisabled = false;
            smooth.EnableScroll();
        }
        else if (!state.wasDisabled)
        {
            state.wasDisabled = true;
            smooth.DisableScroll();
        }
    }

    /// <summary>
    /// The offset is computed only if the list reports that index needs scrolling. A null list
    /// raises here at the first index, and the calling delegate routes that exception.
    /// </summary>
    private static void ApplySelectItem(int index, ScrollRect scrollRect, ICollectionControlHelper? list)
    {
        if (list!.NeedSmoothScroll(scrollRect, index)) SmoothScrollTo(scrollRect, list.GetRelativeChildOffset(scrollRect, index));
    }
}
