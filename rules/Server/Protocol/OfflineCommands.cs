using Brask.Rules.Match;
using Portable.Datapackets;
using Portable.Reference;

namespace Brask.Demk.Meta.Protocol;

/// <summary>
/// The one place where the on-device commands get their rules. A feature's commands are added here as its
/// rules land; the server's methods forward every command by its name and need no change.
/// Multi-argument commands take a value tuple of their arguments.
/// </summary>
public static class OfflineCommands
{
    public const string OfflineProfileNickname = "Offline Player Copy Generated";

    public static OfflineCommandTable CreateTable()
    {
        var table = new OfflineCommandTable();

        table.Register<string, ChangePlayerNamePayload>(nameof(IMetaProtocol.ChangeNickname), OfflineSave.AfterRule,
            (rules, newName) => new ChangePlayerNamePayload { result = rules.player.ChangeNickname(newName) });

        // The argument is not used: the on-device server knows only its own player.
        table.Register<string?, GetPlayerProfilePayload>(nameof(IMetaProtocol.GetPlayerProfile), OfflineSave.Never, (rules, _) =>
        {
            var profile = rules.player.GetProfile();
            profile.nickname = OfflineProfileNickname;
            return new GetPlayerProfilePayload { profile = profile };
        });

        // The run count reaches the file with the next command that saves.
        table.Register<(RegionRef regionRef, MapRef? mapRef)>(nameof(IServerProtocolForOffline.StartGameplay), OfflineSave.Never,
            (rules, args) => rules.analyticsRules.LogGameRunStart(args.regionRef));

        return table;
    }
}
