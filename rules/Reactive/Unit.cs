namespace Brask.Rules.Reactive;

/// <summary>The one value of a stream that only tells that something happened.</summary>
public readonly record struct Unit
{
    public static readonly Unit Default = new();
}
