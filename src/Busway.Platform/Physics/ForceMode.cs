namespace Busway.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the physics step (mass matters).</summary>
    Force,

    /// <summary>m/s², applied over the physics step whatever the mass.</summary>
    Acceleration,

    /// <summary>N·s, applied at once (mass matters).</summary>
    Impulse,

    /// <summary>m/s, applied at once whatever the mass.</summary>
    VelocityChange,
}
