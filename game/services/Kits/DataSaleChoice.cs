namespace Brask.Game.Services.Kits;

/// <summary>The services kit's data-sale choice.</summary>
public interface IDataSaleChoice
{
    bool ShouldShow { get; }
    int CurrentChoice { get; }
    void SetChoice(int choice);
}

/// <summary>Where the kit offers the data-sale choice; the desktop has no such kit, so it stays absent there.</summary>
public static class DataSaleChoice
{
    public static IDataSaleChoice? Current { get; set; }
}
