namespace Portable.Reference;

/// <summary>A record the order sorter ranks, lower first.</summary>
public interface IOrderEntityRef
{
    int order { get; }
}

/// <summary>A record the pinned sorter ranks, pinned first.</summary>
public interface IPinnedEntityRef
{
    bool pinned { get; }
}
