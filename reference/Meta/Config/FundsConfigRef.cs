using Brask.Reference;

namespace Portable.Reference;

/// <summary>Texts of the cannot-pay hints.</summary>
public class FundsConfigRef : EntityRef
{
    public string? cantPayEnergyMessage;
    public string? cantPaySoftCurrencyMessage;
}
