using Brask.Demk.Meta.Protocol;
using Platform.Engine.Storage;

namespace Brask.Game.Tests.Meta;

/// <summary>
/// A player who has started the game before: an on-device player id whose first launch is over, so the start shows
/// the menu (or the resume question) instead of the first tutorial run.
/// </summary>
internal static class ReturningPlayer
{
    public const string Id = "5b7a6a3e-2f7c-4d4e-9a8b-1c2d3e4f5a6b";

    public static void Plant(PreferencesStore store)
    {
        store.SetString(OfflineSaveStorage.PlayerIDKey, Id);
        store.SetString("IsFirstLaunch_" + Id, "false");
        store.Save();
    }

    /// <summary>The same two values as entries of a "preferences.json" values object.</summary>
    public static string PreferenceEntries =>
        $"\"{OfflineSaveStorage.PlayerIDKey}\":{{\"type\":\"string\",\"value\":\"{Id}\"}},\"IsFirstLaunch_{Id}\":{{\"type\":\"string\",\"value\":\"false\"}}";
}
