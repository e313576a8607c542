namespace Brask.Rules.RuleSet;

/// <summary>Reasons a check refuses, as a set of bits; 0 is no error.</summary>
public static class CheckFlags
{
    /// <summary>True when the two share a bit, and also when both are 0.</summary>
    public static bool IsFlagExists(int flags, int flag) => (flags & flag) != 0 || (flags == 0 && flag == 0);
}

public static class CanFinishDialogCheckFlags
{
    public const string Context = "CanFinishDialog";
    public const int NoError = 0;
    public const int DialogAlreadyFinished = 1;
    public const int ManualDialog = 2;
}

public static class CanBuyBankItemCheckFlags
{
    public const string Context = "CanBuyBankItem";
    public const int NoError = 0;
    public const int CannotBuyOfferInBankRules = 1;
}
