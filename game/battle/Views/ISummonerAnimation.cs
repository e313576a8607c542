/*
 * Takes stun, death, spawn and head-turn commands; only the stun flag reads back.
 */
using System.Numerics;

namespace Brask.Game.Battle.Views;

/// <summary>The Summoner bot's view.</summary>
public interface ISummonerAnimation
{
    bool isStunned { get; set; }
    void PlayDeath();
    void PlaySpawnBot();
    void RotateHeadTowards(Vector3 pos);
}
