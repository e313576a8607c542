namespace Platform.Engine.Physics;

/// <summary>How a force given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, spread over the fixed step and divided by the mass.</summary>
    Force,
    /// <summary>A continuous acceleration, spread over the fixed step, mass ignored.</summary>
    Acceleration,
    /// <summary>An instant push (newton-seconds), divided by the mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange,
}
