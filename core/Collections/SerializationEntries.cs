using System.Runtime.Serialization;

namespace OrderedCollections.Internal;

/// <summary>Reading of the saved-form records shared by the list and the set.</summary>
internal static class SerializationEntries
{
    // The record offers no presence test; walking its entries tells a missing entry from a null one.
    public static object? Find(SerializationInfo info, string name, out bool found)
    {
        foreach (var entry in info)
        {
            if (entry.Name == name)
            {
                found = true;
                return entry.Value;
            }
        }
        found = false;
        return null;
    }
}
