namespace Portable.Reference.Gameplay.DropCounters;

/// <summary>A dropped med kit; never persistent.</summary>
public class MedKitItemRef : DropItemRef
{
    /// <summary>Seconds the kit lies still before it moves to the picker.</summary>
    public float medicineDelay;

    public string? medicineDropVFX;
    public string? medicineSFX;

    /// <summary>Seconds of the kit's flight to the picker.</summary>
    public float medicineEffectDelay;

    /// <summary>Percent of maximum health healed.</summary>
    public int medicineEffectStrength;

    public float medicineDistanceTaking;

    public override bool isPersistent => false;
}
