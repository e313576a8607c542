namespace Brask.Rules.Player;

/// <summary>Why a nickname change was refused; 3 and 8 are reserved for the server.</summary>
public enum NicknameChangeError
{
    None = 0,
    TooShort = 1,
    TooLong = 2,
    ProhibitedWords = 3,
    ProhibitedSymbols = 4,
    Whitespaces = 5,
    AlreadyChanged = 6,
    TheSame = 7,
    TooLowLevel = 8,
}
