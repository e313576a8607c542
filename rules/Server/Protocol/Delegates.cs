using Brask.Reference;
using Brask.Rules.RuleSet;
using Brask.Rules.State;

namespace Brask.Demk.Meta.Protocol;

/// <summary>Makes the rule set of one request, its clock fixed at <paramref name="utcTime"/>.</summary>
public delegate IPlayRules PlayRulesFactory(GameState gameState, DateTime utcTime, IReference reference);

/// <summary>Makes a new initial state.</summary>
public delegate GameState OfflineGameStateFactory(IReference reference);

/// <summary>Loads the reference data for the A/B values.</summary>
public delegate Task<IReference> AsyncReferenceFactory(IReadOnlyDictionary<string, string> abValues);
