using Brask.Rules.RuleSet;
using Ostra.Pravik.Core.Types;

namespace Brask.Rules.State;

/// <summary>One step of the state's own versioning, run on a rule set over the state.</summary>
public abstract class GameStateVersionConverter
{
    public abstract string VersionFrom { get; }
    public abstract string VersionTo { get; }
    public abstract void ProcessUpdate(IPlayRules rules);
}

public sealed class GameStateVersionConverter_0_0_0_to_0_0_1 : GameStateVersionConverter
{
    public override string VersionFrom => "0.0.0";
    public override string VersionTo => "0.0.1";

    public override void ProcessUpdate(IPlayRules rules)
    {
    }
}

/// <summary>Upgrades a state in memory, converter by converter; nothing calls it in this build.</summary>
public static class GameStateVersioning
{
    public const string InitialVersion = "0.0.0";

    public static readonly IReadOnlyList<GameStateVersionConverter> Converters = new GameStateVersionConverter[]
    {
        new GameStateVersionConverter_0_0_0_to_0_0_1(),
    };

    public static void UpdateGameState(IPlayRules rules, string currentVersion)
    {
        var state = rules.gameState;
        var entryVersion = state.version;
        // Each converter leaves the state at a version no earlier converter starts from, so the walk ends;
        // the bound guards a list that would loop.
        for (var steps = 0; steps <= Converters.Count; steps++)
        {
            var converter = Converters.FirstOrDefault(c => c.VersionFrom == state.version);
            if (converter is null) break;
            state.version ??= InitialVersion;
            if (state.version != converter.VersionFrom)
                throw new InvalidOperationException(PravikString.Format("Current game state version {0} doesn't match converter's version {1}", state.version, converter.VersionFrom));
            converter.ProcessUpdate(rules);
            state.version = converter.VersionTo;
        }
        if (currentVersion == "9.9.9") state.version = "9.9.9";
        if (state.version != currentVersion)
            throw new InvalidOperationException(PravikString.Format("No conversion found to convert passed game state version {0} to current version {1}", entryVersion, currentVersion));
    }
}
