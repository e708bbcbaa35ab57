using System.Numerics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Art;

/// <summary>
/// A low-poly person built from separate parts (torso, head, two arms, two legs), each on its own object so it can
/// turn at its joint. Every frame, after LateUpdate logic, the parts are posed from the animation state's name
/// (<see cref="PoseFor"/>) and the time in that state: walking swings the limbs, cheering raises the arms, crying
/// bows the head, greeting bows with a hand to the chest, waving raises one arm, sitting and talking turns the
/// head and gestures. Stands on the ground at its object's origin, facing +Z, about 1.75 m tall times its look's
/// <see cref="CharacterLook.Height"/>.
/// </summary>
public sealed class CharacterModel : Behaviour
{
    private const float ShoulderHeight = 1.38f;
    private const float HipHeight = 0.86f;
    private static readonly Dictionary<CharacterLook, Shapes> ShapeCache = [];

    private Transform body = null!;
    private Transform head = null!;
    private Transform armLeft = null!;
    private Transform armRight = null!;
    private Transform legLeft = null!;
    private Transform legRight = null!;
    private MeshRenderer? cup;
    private bool stateSourceSearched;
    private string? lastState;
    private CharacterPose lastStatePose;
    private JointPose bodyPose, headPose, armLeftPose, armRightPose, legLeftPose, legRightPose, cupPose;

    /// <summary>Where the state is read; when null, the first source or <see cref="Platform.Animation.Animator"/> on this object or a parent is used.</summary>
    public IAnimationStateSource? StateSource { get; set; }

    /// <summary>The pose shown when no state source is found or its state is empty.</summary>
    public CharacterPose DefaultPose { get; set; } = CharacterPose.Idle;

    /// <summary>The pose shown at the last frame.</summary>
    public CharacterPose Pose { get; private set; }

    /// <summary>
    /// A character in a seat: the standing poses (idle, cheering, crying, greeting, waving) are drawn sitting, legs
    /// forward; walking still stands up.
    /// </summary>
    public bool Seated { get; set; }

    /// <summary>Offsets each character's cycle so a crowd does not move in step.</summary>
    public float Phase { get; set; }

    public CharacterLook Look { get; private set; }

    /// <summary>The moving parts, by name: "Body", "Head", "ArmLeft", "ArmRight", "LegLeft", "LegRight".</summary>
    public Transform Part(string name) => name switch
    {
        "Body" => body,
        "Head" => head,
        "ArmLeft" => armLeft,
        "ArmRight" => armRight,
        "LegLeft" => legLeft,
        "LegRight" => legRight,
        _ => throw new ArgumentException($"No character part named \"{name}\".", nameof(name)),
    };

    /// <summary>Builds a character as a child object named "CharacterModel" of <paramref name="parent"/>.</summary>
    public static CharacterModel Build(SceneObject parent, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(parent);
        CharacterModel model = null!;
        parent.Host.Build(() =>
        {
            var root = new SceneObject("CharacterModel", parent);
            model = root.AddComponent<CharacterModel>();
            model.Assemble(look);
        });
        return model;
    }

    /// <summary>The pose for an animation state name (see <see cref="CharacterPose"/>); case does not matter.</summary>
    public static CharacterPose PoseFor(string? state)
    {
        if (string.IsNullOrEmpty(state)) return CharacterPose.Idle;
        if (Has(state, "PipeIn")) return CharacterPose.PipeIn;
        if (Has(state, "PipeOut")) return CharacterPose.PipeOut;
        if (Has(state, "Trophy")) return CharacterPose.Trophy;
        if (Has(state, "Walk") || Has(state, "Run")) return CharacterPose.Walk;
        if (Has(state, "Cheer") || Has(state, "Clap") || Has(state, "Happy") || Has(state, "Dance")) return CharacterPose.Cheer;
        if (Has(state, "Cry") || Has(state, "Sad") || Has(state, "Fail")) return CharacterPose.Cry;
        if ((Has(state, "Sit") || Has(state, "Seat")) && Has(state, "Talk")) return CharacterPose.SitTalk;
        if (Has(state, "Sit") || Has(state, "Seat")) return CharacterPose.Sit;
        if (Has(state, "Greet") || Has(state, "Bow")) return CharacterPose.Greet;
        if (Has(state, "Wav")) return CharacterPose.Wave;
        return CharacterPose.Idle;
    }

    protected override void LateUpdate()
    {
        // Look again now and then: an animator may be added after the model.
        if (StateSource is null && (!stateSourceSearched || Time.FrameCount % 30 == 0))
        {
            StateSource = AnimatorStateSource.Find(SceneObject);
            stateSourceSearched = true;
        }

        var state = StateSource?.CurrentState;
        // State names are the animator's own strings: the same one as last frame needs no matching again.
        if (!ReferenceEquals(state, lastState))
        {
            lastState = state;
            lastStatePose = string.IsNullOrEmpty(state) ? DefaultPose : PoseFor(state);
        }

        var pose = string.IsNullOrEmpty(state) ? DefaultPose : lastStatePose;
        var t = (StateSource?.TimeInState ?? (float)Time.Time) + Phase;
        Apply(pose, t);
    }

    /// <summary>Sets every part for <paramref name="pose"/> at <paramref name="t"/> seconds into it.</summary>
    internal void Apply(CharacterPose pose, float t)
    {
        Pose = pose;
        var bob = 0f;
        float legL = 0, legR = 0, armLx = 0, armRx = 0, armLz = 0, armRz = 0, headX = 0, headY = 0, bodyX = 0;
        switch (pose)
        {
            case CharacterPose.Walk:
            {
                var s = MathF.Sin(t * MathF.PI * 2 * 1.8f);
                legL = 0.55f * s;
                legR = -legL;
                armLx = -0.45f * s;
                armRx = -armLx;
                armLz = -0.08f;
                armRz = 0.08f;
                bob = MathF.Abs(MathF.Cos(t * MathF.PI * 2 * 1.8f)) * 0.05f;
                break;
            }

            case CharacterPose.Cheer:
            {
                var wave = MathF.Sin(t * MathF.PI * 2 * 2.2f);
                armLz = -2.55f + (0.25f * wave);
                armRz = 2.55f - (0.25f * wave);
                bob = MathF.Max(0, MathF.Sin(t * MathF.PI * 2 * 1.6f)) * 0.12f;
                headX = -0.15f;
                break;
            }

            case CharacterPose.Cry:
            {
                var sob = MathF.Sin(t * MathF.PI * 2 * 3f) * 0.03f;
                headX = 0.6f;
                bodyX = 0.18f;
                armLx = -2.2f;
                armRx = -2.2f;
                armLz = 0.35f;
                armRz = -0.35f;
                bob = sob;
                break;
            }

            case CharacterPose.PipeIn or CharacterPose.PipeOut:
            {
                // Half a second to raise the nozzle to the filler, or to bring it back down.
                var reach = Math.Clamp(t / 0.5f, 0, 1);
                if (pose == CharacterPose.PipeOut) reach = 1 - reach;
                armRx = -1.4f * reach;
                armLx = -0.35f * reach;
                bodyX = 0.08f * reach;
                headX = 0.12f * reach;
                break;
            }

            case CharacterPose.Trophy:
            {
                // The hands meet over the head, so the cup held between them rises and falls with the arms.
                var lift = MathF.Max(0, MathF.Sin(t * MathF.PI * 2 * 1.2f));
                armLz = -3.4f + (0.1f * lift);
                armRz = 3.4f - (0.1f * lift);
                bob = lift * 0.06f;
                headX = -0.25f;
                break;
            }

            case CharacterPose.Sit:
                legL = legR = -1.5f;
                armLx = armRx = -0.5f;
                bob = -0.4f;
                break;
            case CharacterPose.SitTalk:
            {
                // Turned to a neighbour, nodding along and talking with one hand.
                legL = legR = -1.5f;
                armLx = -0.5f;
                armRx = -1.25f + (0.3f * MathF.Sin(t * MathF.PI * 2 * 1.4f));
                armRz = -0.25f;
                headY = 0.45f + (0.15f * MathF.Sin(t * MathF.PI * 2 * 0.35f));
                headX = 0.08f * MathF.Sin(t * MathF.PI * 2 * 2.1f);
                bob = -0.4f;
                break;
            }

            case CharacterPose.Greet:
            {
                // A slow nod and bow, the right hand held to the chest.
                var bow = MathF.Max(0, MathF.Sin(t * MathF.PI * 2 * 0.5f));
                bodyX = 0.28f * bow;
                headX = 0.15f + (0.3f * bow);
                armRx = -0.69f;
                armRz = -0.66f;
                armLz = -0.06f;
                break;
            }

            case CharacterPose.Wave:
            {
                // The right arm up over the head, waving side to side.
                var wave = MathF.Sin(t * MathF.PI * 2 * 1.8f);
                armRz = 2.55f + (0.35f * wave);
                armRx = -0.2f;
                armLz = -0.08f;
                headX = -0.12f;
                headY = 0.1f * wave;
                break;
            }

            default:
            {
                var breathe = MathF.Sin(t * MathF.PI * 2 * 0.3f);
                armLz = -0.06f - (0.02f * breathe);
                armRz = -armLz;
                bob = 0.008f * breathe;
                break;
            }
        }

        if (Seated && pose is not (CharacterPose.Walk or CharacterPose.Sit or CharacterPose.SitTalk))
        {
            legL = legR = -1.5f;
            bob = (bob * 0.3f) - 0.4f;
        }

        // A part whose angles are what they were is left alone: each write dirties the part and everything under
        // it, and most of a seated rider holds still.
        if (bodyPose.Changed(body, bob, bodyX, 0))
        {
            body.SetLocalPositionAndRotation(new Vector3(0, bob, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, bodyX));
            bodyPose.Written(body);
        }

        if (headPose.Changed(head, 0, headX, headY))
        {
            head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headY) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, headX);
            headPose.Written(head);
        }

        if (armLeftPose.Changed(armLeft, 0, armLx, armLz))
        {
            armLeft.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, armLz) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, armLx);
            armLeftPose.Written(armLeft);
        }

        if (armRightPose.Changed(armRight, 0, armRx, armRz))
        {
            armRight.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, armRz) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, armRx);
            armRightPose.Written(armRight);
        }

        if (legLeftPose.Changed(legLeft, 0, legL, 0))
        {
            legLeft.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, legL);
            legLeftPose.Written(legLeft);
        }

        if (legRightPose.Changed(legRight, 0, legR, 0))
        {
            legRight.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, legR);
            legRightPose.Written(legRight);
        }

        if (cup is not null)
        {
            cup.Visible = pose == CharacterPose.Trophy;
            if (cupPose.Changed(cup.Transform, bob, 0, 0))
            {
                cup.Transform.LocalPosition = new Vector3(0, 2.0f + (bob * 0.5f), 0.02f);
                cupPose.Written(cup.Transform);
            }
        }
    }

    /// <summary>
    /// The angles a part was last posed with and the local pose that gave, so an unchanged part is not written
    /// again; a part moved by anyone else since is written as usual.
    /// </summary>
    private struct JointPose
    {
        private bool set;
        private float a, b, c;
        private Vector3 position;
        private Quaternion rotation;

        public bool Changed(Transform part, float first, float second, float third)
        {
            if (set && a == first && b == second && c == third && part.LocalPosition == position && part.LocalRotation == rotation) return false;
            set = true;
            a = first;
            b = second;
            c = third;
            return true;
        }

        public void Written(Transform part)
        {
            position = part.LocalPosition;
            rotation = part.LocalRotation;
        }
    }

    private static readonly Rgba Gold = new(240, 190, 50);

    // A gold cup on a stem and a dark plinth, about 0.35 m tall, standing on its own origin.
    private static readonly MeshShape TrophyCup = MeshShape.Compose("TrophyCup",
        new MeshPart(MeshShape.Box, new Vector3(0, -0.04f, 0), new Vector3(0.14f, 0.06f, 0.14f), new Rgba(60, 40, 30)),
        new MeshPart(MeshShape.CreateCylinder(10), new Vector3(0, 0.04f, 0), new Vector3(0.04f, 0.12f, 0.04f), Gold),
        new MeshPart(MeshShape.CreateCylinder(12), new Vector3(0, 0.18f, 0), new Vector3(0.2f, 0.18f, 0.2f), Gold),
        new MeshPart(MeshShape.CreateSphere(8), new Vector3(-0.12f, 0.19f, 0), new Vector3(0.05f, 0.1f, 0.03f), Gold),
        new MeshPart(MeshShape.CreateSphere(8), new Vector3(0.12f, 0.19f, 0), new Vector3(0.05f, 0.1f, 0.03f), Gold));

    private static bool Has(string state, string word) => state.Contains(word, StringComparison.OrdinalIgnoreCase);

    private void Assemble(CharacterLook look)
    {
        Look = look;
        // One shadow for the whole person, the caster's default footprint.
        SceneObject.AddComponent<ShadowCaster>();
        Shapes shapes;
        lock (ShapeCache)
        {
            // Height is the root's scale; the meshes are the same for every height.
            var key = look with { Height = 1f };
            if (!ShapeCache.TryGetValue(key, out shapes!))
            {
                shapes = Shapes.Create(key);
                ShapeCache[key] = shapes;
            }
        }

        if (look.Height is > 0f and var height && height != 1f) SceneObject.Transform.LocalScale = new Vector3(height);

        // Body carries torso and hips; the head and arms hang from it so bowing and bobbing move them along.
        body = Joint("Body", SceneObject, Vector3.Zero, shapes.Torso);
        head = Joint("Head", body.SceneObject, new Vector3(0, 1.52f, 0), shapes.Head);
        armLeft = Joint("ArmLeft", body.SceneObject, new Vector3(-0.26f, ShoulderHeight, 0), shapes.Arm);
        armRight = Joint("ArmRight", body.SceneObject, new Vector3(0.26f, ShoulderHeight, 0), shapes.Arm);
        legLeft = Joint("LegLeft", body.SceneObject, new Vector3(-0.1f, HipHeight, 0), shapes.Leg);
        legRight = Joint("LegRight", body.SceneObject, new Vector3(0.1f, HipHeight, 0), shapes.Leg);
        cup = new SceneObject("Cup", body.SceneObject).AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = TrophyCup;
            r.Gloss = 0.9f;
            r.Emission = 0.15f;
            r.CastShadows = false;
        });
        Apply(DefaultPose, 0);
    }

    private static Transform Joint(string name, SceneObject parent, Vector3 at, MeshShape shape)
    {
        var joint = new SceneObject(name, parent);
        joint.Transform.LocalPosition = at;
        joint.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = shape;
            r.Gloss = 0.1f;
        });
        return joint.Transform;
    }

    /// <summary>Each part's mesh in its joint's axes: limbs hang down from the joint.</summary>
    private sealed record Shapes(MeshShape Torso, MeshShape Head, MeshShape Arm, MeshShape Leg)
    {
        public static Shapes Create(CharacterLook look)
        {
            var limb = MeshShape.CreateCapsule(4.2f, 8);
            var torso = MeshShape.Compose("CharacterTorso",
                new MeshPart(MeshShape.CreateRoundedBox(new Vector3(0.44f, 0.56f, 0.26f), 0.1f), new Vector3(0, 1.16f, 0), Vector3.One, look.Shirt),
                new MeshPart(MeshShape.CreateRoundedBox(new Vector3(0.38f, 0.16f, 0.24f), 0.06f), new Vector3(0, 0.88f, 0), Vector3.One, look.Trousers),
                new MeshPart(MeshShape.CreateCylinder(8), new Vector3(0, 1.46f, 0), new Vector3(0.12f, 0.1f, 0.12f), look.Skin));
            var head = MeshShape.Compose("CharacterHead",
                new MeshPart(MeshShape.CreateSphere(12), new Vector3(0, 0.13f, 0), new Vector3(0.26f, 0.28f, 0.26f), look.Skin),
                new MeshPart(MeshShape.CreateSphere(12), new Vector3(0, 0.19f, -0.02f), new Vector3(0.28f, 0.22f, 0.28f), look.Hair),
                new MeshPart(MeshShape.Box, new Vector3(-0.055f, 0.15f, 0.125f), new Vector3(0.035f, 0.035f, 0.02f), new Rgba(30, 30, 30)),
                new MeshPart(MeshShape.Box, new Vector3(0.055f, 0.15f, 0.125f), new Vector3(0.035f, 0.035f, 0.02f), new Rgba(30, 30, 30)));
            var arm = MeshShape.Compose("CharacterArm",
                new MeshPart(limb, new Vector3(0, -0.28f, 0), new Vector3(0.13f, 0.13f, 0.13f), look.Shirt),
                new MeshPart(MeshShape.CreateSphere(8), new Vector3(0, -0.58f, 0), new Vector3(0.11f, 0.11f, 0.11f), look.Skin));
            var leg = MeshShape.Compose("CharacterLeg",
                new MeshPart(MeshShape.CreateCapsule(5.2f, 8), new Vector3(0, -0.4f, 0), new Vector3(0.16f, 0.16f, 0.16f), look.Trousers),
                new MeshPart(MeshShape.Box, new Vector3(0, -0.82f, 0.05f), new Vector3(0.14f, 0.08f, 0.26f), new Rgba(40, 36, 34)));
            return new Shapes(torso, head, arm, leg);
        }
    }
}
