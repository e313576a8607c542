using Brask.Demk.Meta.Protocol.Migration;
using Brask.Meta.OfflineSaveStorage.Migration.Converter;
using Brask.Reference;
using Brask.Reference.Json;
using Brask.Rules.Analytics;
using Brask.Rules.Json;
using Brask.Rules.RuleSet;
using Brask.Rules.State;
using Brask.Rules.Time;

namespace Brask.Demk.Meta.Protocol;

/// <summary>Builds the on-device server as the root registrations do, over a data folder and a source of reference data.</summary>
public static class OfflineServerSetup
{
    public const string ABTestingFileName = "ABTesting.xml";

    /// <summary>A rule set per request: a clock fixed at the request's time, analytics that do nothing.</summary>
    public static PlayRulesFactory CreatePlayRulesFactory(ITimeOperations timeOperations) =>
        (gameState, utcTime, reference) => new PlayRules(gameState, reference,
            new TimeContextWrapper(new OfflineRequestTimeContext(utcTime)), new GameAnalyticsDummy(), timeOperations);

    public static OfflineGameStateFactory CreateGameStateFactory(ITimeContext clock, ITimeOperations timeOperations, string applicationVersion) =>
        reference => GameStateInitializer.CreateInitial(new GameState(), reference, clock, timeOperations, applicationVersion);

    public static IOfflineSaveMigrator CreateMigrator(IJSON json) => new OfflineSaveMigrator(json, Converters.Get());

    /// <summary>
    /// The on-device server; the root registrations hand in their own codecs (the protocol's and the save
    /// storage's), migrator, state and rule factories and response time, and anything not handed in is made here
    /// the same way.
    /// </summary>
    public static OfflineServerProtocol Create(IDataFolder folder, ILocalStorage preferences, AsyncReferenceFactory references, TimeContextWrapper clock,
        OfflineServerOptions options, ICrashlytics? crashlytics = null, ITimeOperations? timeOperations = null,
        OfflineABTestingStateFactory? abTesting = null, TrustDeviceTimeContext? trustDeviceTimeContext = null,
        IJSON? json = null, IOfflineSaveMigrator? migrator = null, OfflineGameStateFactory? gameStates = null, PlayRulesFactory? playRules = null,
        float responseTime = 1f, IJSON? storageJson = null)
    {
        json ??= RulesJson.CreateRoot();
        storageJson ??= json;
        timeOperations ??= new TimeOperations();
        var storage = new OfflineSaveStorage(storageJson, migrator ?? CreateMigrator(storageJson), folder, preferences, options.log);
        return new OfflineServerProtocol(responseTime, json, gameStates ?? CreateGameStateFactory(clock, timeOperations, options.applicationVersion),
            playRules ?? CreatePlayRulesFactory(timeOperations), clock, trustDeviceTimeContext, abTesting ?? new OfflineABTestingStateFactory(null, string.Empty, ABTestingFileName),
            references, storage, crashlytics ?? NullCrashlytics.Instance, options);
    }
}
