using System.Numerics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Art;

/// <summary>
/// A bus drawn from generated parts: a hollow body with see-through glass over a simple cab (floor, seats,
/// dashboard), trim, head and brake lights, two doors on the right side, the kerb side (front
/// and middle), that swing open and shut, and four wheels. Build one with <see cref="Build(SceneObject, BusLook)"/>; the model sits on
/// the ground at its object's origin, facing +Z. Doors follow an animation state source ("…Open…" opens,
/// "…Close…" shuts) or <see cref="DoorsOpen"/>; wheels follow pose sources given with <see cref="SetWheelPoseSource"/>.
/// </summary>
public sealed class BusModel : Behaviour
{
    /// <summary>Seconds of game time a door takes to swing fully open or shut.</summary>
    public const float DoorSwingSeconds = 0.7f;

    /// <summary>How far an open door swings out, in degrees.</summary>
    public const float DoorOpenAngle = 100f;

    /// <summary>Opacity of the windows, 0 to 255: low enough that the driver and seats show through.</summary>
    public const byte GlassAlpha = 140;

    private readonly MeshRenderer[] wheels = new MeshRenderer[4];
    private readonly Transform[] doors = new Transform[2];
    private MeshRenderer? brakeLights;
    private MeshRenderer? headLights;
    private bool brakeLightsOn;
    private bool headLightsOn = true;
    private bool stateSourceSearched;
    private (string? State, bool? Open) doorsOfState;

    public BusLook Look { get; private set; }

    /// <summary>Overall length, width and height of the body in metres.</summary>
    public Vector3 Size { get; private set; }

    /// <summary>
    /// Where a seated driver's hips go, in the model's own metres: on the driver's seat at the front left, behind
    /// the windscreen and clear of the front door on the right.
    /// </summary>
    public Vector3 DriverSeat { get; private set; }

    /// <summary>
    /// A place for a cockpit view in the model's own metres: in the aisle two metres behind the front passenger
    /// row, above the heads, under the roof, so the front rows' riders, the driver, the dashboard and the road
    /// through the windscreen are all in sight.
    /// </summary>
    public Vector3 CockpitEye => new(0, DriverSeat.Y + 1.3f, (PassengerSeats.Count > 0 ? PassengerSeats.Max(s => s.Z) : DriverSeat.Z - 2f) - 1.9f);

    /// <summary>Height of the cab floor above the ground, in the model's metres.</summary>
    public float FloorHeight { get; private set; }

    /// <summary>The middle of the front doorway at floor height on the body's side (the right, +X), in the model's metres.</summary>
    public Vector3 FrontDoor { get; private set; }

    /// <summary>Where each passenger seat's sitter has its hips (on the cushion, facing +Z), in the model's metres, front rows first.</summary>
    public IReadOnlyList<Vector3> PassengerSeats { get; private set; } = [];

    /// <summary>Radius of the wheels in metres.</summary>
    public float WheelRadius { get; private set; }

    /// <summary>Wheel renderers in the order front left, front right, rear left, rear right.</summary>
    public IReadOnlyList<MeshRenderer> Wheels => wheels;

    /// <summary>The hinge objects of the front and middle doors; a door's rotation about Y swings it out.</summary>
    public IReadOnlyList<Transform> Doors => doors;

    /// <summary>How open the doors are now, 0 (shut) to 1 (fully open).</summary>
    public float DoorOpenAmount { get; private set; }

    /// <summary>Whether the doors should be open when no animation state says otherwise.</summary>
    public bool DoorsOpen { get; set; }

    /// <summary>Where the door state is read; when null, the first source or <see cref="Platform.Animation.Animator"/> on this object or a parent is used.</summary>
    public IAnimationStateSource? StateSource { get; set; }

    /// <summary>Brake lights glow when true; takes effect at the next drawing.</summary>
    public bool BrakeLightsOn
    {
        get => brakeLightsOn;
        set
        {
            brakeLightsOn = value;
            if (brakeLights is not null) brakeLights.Emission = value ? 1f : 0.15f;
        }
    }

    /// <summary>Headlights glow when true; takes effect at the next drawing.</summary>
    public bool HeadLightsOn
    {
        get => headLightsOn;
        set
        {
            headLightsOn = value;
            if (headLights is not null) headLights.Emission = value ? 1f : 0.2f;
        }
    }

    /// <summary>
    /// Builds a bus of <paramref name="look"/> as a child object named "BusModel" of <paramref name="parent"/>
    /// and returns its model component.
    /// </summary>
    public static BusModel Build(SceneObject parent, BusLook look) => Build(parent, look, null);

    /// <summary>As <see cref="Build(SceneObject, BusLook)"/>, painted in <paramref name="livery"/> (the look's own colours when null).</summary>
    public static BusModel Build(SceneObject parent, BusLook look, BusLivery? livery)
    {
        ArgumentNullException.ThrowIfNull(parent);
        BusModel model = null!;
        parent.Host.Build(() =>
        {
            var root = new SceneObject("BusModel", parent);
            model = root.AddComponent<BusModel>();
            model.Assemble(livery is null ? BusDesign.For(look) : BusDesign.For(look).In(livery));
        });
        return model;
    }

    /// <summary>Draws wheel <paramref name="index"/> (0 FL, 1 FR, 2 RL, 3 RR) at <paramref name="source"/>'s pose, e.g. its wheel collider's.</summary>
    public void SetWheelPoseSource(int index, IRenderPoseSource? source)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, 3);
        wheels[index].PoseSource = source;
    }

    /// <summary>The wheel centre of wheel <paramref name="index"/> in the model's own axes, metres.</summary>
    public Vector3 WheelLocalPosition(int index) => wheels[index].Transform.LocalPosition;

    protected override void LateUpdate()
    {
        // Look again now and then: an animator may be added after the model.
        if (StateSource is null && (!stateSourceSearched || Time.FrameCount % 30 == 0))
        {
            StateSource = AnimatorStateSource.Find(SceneObject);
            stateSourceSearched = true;
        }

        var open = DoorsOpen;
        var state = StateSource?.CurrentState;
        // Read from the state's name once per state, not every frame.
        if (!ReferenceEquals(state, doorsOfState.State))
        {
            bool? fromName = null;
            if (!string.IsNullOrEmpty(state))
            {
                if (state.Contains("Open", StringComparison.OrdinalIgnoreCase)) fromName = true;
                else if (state.Contains("Close", StringComparison.OrdinalIgnoreCase)) fromName = false;
            }

            doorsOfState = (state, fromName);
        }

        open = doorsOfState.Open ?? open;

        var step = Time.DeltaTime / DoorSwingSeconds;
        var amount = Math.Clamp(DoorOpenAmount + (open ? step : -step), 0f, 1f);
        if (amount == DoorOpenAmount) return;
        DoorOpenAmount = amount;
        // Ease in and out so the door starts and stops softly.
        var eased = amount * amount * (3 - (2 * amount));
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, eased * DoorOpenAngle * MathF.PI / 180f);
        foreach (var door in doors) door.LocalRotation = rotation;
    }

    private void Assemble(BusDesign d)
    {
        Look = d.Look;
        Size = new Vector3(d.Width, d.Height, d.Length);
        WheelRadius = d.WheelRadius;
        DriverSeat = d.DriverSeat;
        FloorHeight = d.FloorHeight;
        FrontDoor = new Vector3(BusDesign.DoorSide * d.Width / 2, d.FloorHeight, d.FrontDoorZ - (BusDesign.DoorWidth / 2));
        PassengerSeats = d.PassengerSeats();
        SceneObject.AddComponent<ShadowCaster>(c =>
        {
            c.HalfExtents = new Vector2(d.Width / 2, d.Length / 2);
            c.Height = d.Height;
        });
        AddPart("Body", d.BodyShape(), 0.35f, 0f);
        AddPart("Interior", d.InteriorShape(), 0.1f, 0f).CastShadows = false;
        var glass = AddPart("Glass", d.GlassShape(), 0.9f, 0f);
        glass.Color = Rgba.White.WithAlpha(GlassAlpha);
        glass.CastShadows = false;
        AddPart("Trim", d.TrimShape(), 0.1f, 0f);
        headLights = AddPart("HeadLights", d.HeadLightShape(), 0.5f, 1f);
        brakeLights = AddPart("BrakeLights", d.BrakeLightShape(), 0.5f, 0.15f);

        var doorShape = d.DoorShape();
        var doorGlass = d.DoorGlassShape();
        for (var i = 0; i < 2; i++)
        {
            // Hinged at the doorway's back edge with the leaf reaching forward, so a turn about +Y swings it out
            // to the right.
            var hinge = new SceneObject(i == 0 ? "DoorFront" : "DoorMiddle", SceneObject);
            hinge.Transform.LocalPosition = new Vector3(BusDesign.DoorSide * ((d.Width / 2) + 0.03f), d.FloorHeight, (i == 0 ? d.FrontDoorZ : d.MiddleDoorZ) - BusDesign.DoorWidth);
            var panel = new SceneObject("Panel", hinge);
            panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            panel.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = doorShape;
                r.Gloss = 0.5f;
            });
            new SceneObject("Glass", panel).AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = doorGlass;
                r.Color = Rgba.White.WithAlpha(GlassAlpha);
                r.Gloss = 0.9f;
                r.CastShadows = false;
            });
            doors[i] = hinge.Transform;
        }

        var wheelShape = d.WheelShape();
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (var i = 0; i < 4; i++)
        {
            var wheel = new SceneObject(names[i], SceneObject);
            var x = (i % 2 == 0 ? -1 : 1) * ((d.Width / 2) - 0.32f);
            var z = i < 2 ? d.FrontAxleZ : d.RearAxleZ;
            wheel.Transform.LocalPosition = new Vector3(x, d.WheelRadius, z);
            wheels[i] = wheel.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = wheelShape;
                r.Gloss = 0.15f;
            });
        }
    }

    private MeshRenderer AddPart(string name, MeshShape shape, float gloss, float emission)
    {
        var part = new SceneObject(name, SceneObject);
        return part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = shape;
            r.Gloss = gloss;
            r.Emission = emission;
        });
    }
}
