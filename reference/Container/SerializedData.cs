namespace Brask.Reference;

/// <summary>The sections of a container as the writer produced them, before they are written to a stream.</summary>
public readonly struct SerializedData
{
    public SerializedData(long version, int[] objectTable, byte[] data, int[] stringTable, byte[] stringData)
    {
        this.version = version;
        this.objectTable = objectTable;
        this.data = data;
        this.stringTable = stringTable;
        this.stringData = stringData;
    }

    public readonly long version;
    public readonly int[] objectTable;
    public readonly byte[] data;
    public readonly int[] stringTable;
    public readonly byte[] stringData;
}
