namespace Brask.Ivra;

public static class WithCompositeDisposableEx
{
    /// <summary>Gives the item to the owner and returns it, so a subscription can be chained or kept in a field.</summary>
    public static T AddTo<T>(this T item, WithCompositeDisposable owner) where T : IDisposable
    {
        // A value-type item (a cancellation registration) is boxed into the composite; the caller keeps its copy.
        owner.Add(item);
        return item;
    }
}
