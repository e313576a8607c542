namespace Platform.Engine;

/// <summary>Stage of a contact or trigger overlap, as reported by the physics step.</summary>
public enum ContactPhase
{
    Enter,
    Stay,
    Exit,
}
