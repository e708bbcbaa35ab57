using Busway.Platform.Scene;

namespace Busway.Platform.Vehicle;

/// <summary>
/// A driver that works its pedals and steering out at most once per physics step, on the first ask of that step,
/// for the <see cref="VehicleController"/> it drives (the one on its own object unless <see cref="Vehicle"/> is set).
/// While enabled it is that controller's <see cref="VehicleController.Driver"/>; switched off, it lets go and leaves
/// the controls at rest.
/// </summary>
public abstract class SteppedDriver : Behaviour, IVehicleInput
{
    private VehicleController? vehicle;
    private long evaluatedStep = -1;

    /// <summary>
    /// The vehicle it drives: the controller on this object unless set before Awake. Set before the driver is
    /// enabled; a vehicle set later is driven from the next physics step once made its <see cref="VehicleController.Driver"/>.
    /// </summary>
    public VehicleController? Vehicle
    {
        get => vehicle;
        set
        {
            vehicle = value;
            VehicleChanged();
        }
    }

    /// <inheritdoc/>
    public float Steer
    {
        get
        {
            Evaluate();
            return SteerOut;
        }
    }

    /// <inheritdoc/>
    public float Throttle
    {
        get
        {
            Evaluate();
            return ThrottleOut;
        }
    }

    /// <inheritdoc/>
    public float Brake
    {
        get
        {
            Evaluate();
            return BrakeOut;
        }
    }

    /// <inheritdoc/>
    public float Handbrake
    {
        get
        {
            Evaluate();
            return HandbrakeOut;
        }
    }

    /// <summary>This step's steering, as <see cref="Decide"/> leaves it.</summary>
    protected float SteerOut { get; set; }

    protected float ThrottleOut { get; set; }

    protected float BrakeOut { get; set; }

    protected float HandbrakeOut { get; set; }

    /// <summary>Works out this physics step's controls; runs at most once a step, while the driver is on.</summary>
    protected abstract void Decide();

    /// <summary>Called when another vehicle is set; what was measured of the last one no longer holds.</summary>
    protected virtual void VehicleChanged()
    {
    }

    protected override void Awake() => Vehicle ??= GetComponent<VehicleController>();

    protected override void OnEnable()
    {
        Vehicle ??= GetComponent<VehicleController>();
        if (Vehicle is not null) Vehicle.Driver = this;
    }

    protected override void OnDisable()
    {
        if (Vehicle is null || Vehicle.Driver != this) return;
        Vehicle.Driver = null;
        Vehicle.ThrottleInput = 0;
        Vehicle.BrakeInput = 0;
        Vehicle.SteerInput = 0;
        Vehicle.HandbrakeInput = 0;
    }

    protected override void FixedUpdate() => Evaluate();

    private void Evaluate()
    {
        if (!IsActiveAndEnabled) return;
        var step = Time.FixedStepCount;
        if (step == evaluatedStep) return;
        evaluatedStep = step;
        Decide();
    }
}
