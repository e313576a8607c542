namespace Brask.Reference;

/// <summary>One object of the container while it is read: its class id, whether pass two fills it, and the record.</summary>
public struct DeserializedEntityRef
{
    public int typeId;
    public bool toDeserialize;
    public EntityRef entityRef;
}
