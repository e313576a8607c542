namespace _Portable._Reference.Gameplay;

/// <summary>The kind of a bot, which selects its behaviour.</summary>
public enum BotType
{
    None = 0,
    Joe = 1,
    Runner = 2,
    AcidSpitter = 3,
    FlyerRanged = 4,
    Exploder = 5,
    EnragedTank = 6,
    Sniper = 7,
    Summoner = 8,
    Zyborg = 9,
    TheThing = 10,
    FlyingMenace = 11,
    Brute = 12,
    SimpleTank = 13,
    Dodger = 14,
    Boomer = 15,
    Scorp = 16,
    Scorpy1 = 17,
    Scorpy2 = 18,
    ExploderFM = 19,
}
