/*
 * Build walks the generated pieces once and turns each into one or more objects under a "Town"
 * root, choosing mesh, texture and collider by the piece's kind. Simple kinds go straight to
 * Piece, while buildings, trees, lamp posts and shelters have helpers that split one piece into
 * several calls of Piece. Piece returns the renderer, so callers can still add a collider or
 * change gloss, glow and shadows. AddSun is independent of Build and puts its light directly on
 * the host. The sphere and junction shapes are made once and shared by the objects that use them.
 */
using System.Numerics;
using Busway.Platform.Physics;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>Turns the town's generated geometry into static scene objects: meshes to draw and colliders to hit.</summary>
public static class TownBuilder
{
    private static readonly Rgba Trunk = new(110, 80, 54);
    private static readonly Rgba Roof = new(112, 110, 108);

    // A crown needs few facets under its leaf texture; the default sphere's 24 segments made crowns most of the town's triangles.
    private static readonly MeshShape CrownShape = MeshShape.CreateSphere(12);

    // Hills are seen only through the haze; a coarse sphere will do.
    private static readonly MeshShape HillShape = MeshShape.CreateSphere(10);

    // An intersection's surface: an octagon whose inner circle is the unit circle, a flat side facing +Z. The
    // eight-sided cylinder has a corner on +X, so it turns half a side.
    private static readonly MeshShape JunctionShape = MeshShape.Compose("junction",
        new MeshPart(MeshShape.CreateCylinder(8), Vector3.Zero, Quaternion.CreateFromYawPitchRoll(MathF.PI / 8, 0, 0),
            new Vector3(1 / MathF.Cos(MathF.PI / 8), 1, 1 / MathF.Cos(MathF.PI / 8)), Rgba.White));

    /// <summary>The town's sun: a directional light from the south-west, high in the sky.</summary>
    public static DirectionalLight AddSun(Platform.Hosting.GameHost host)
    {
        var sun = host.CreateObject("Sun");
        // These angles are radians, unlike a piece's yaw, which is in degrees: a pitch of 0.9 is
        // about 52 degrees and a yaw of -0.6 about -34.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.9f, 0);
        return sun.AddComponent<DirectionalLight>(l => l.Intensity = 1f);
    }

    /// <summary>Builds every piece under one root object named "Town" and returns it.</summary>
    public static SceneObject Build(Platform.Hosting.GameHost host, IReadOnlyList<GeometryPiece> pieces)
    {
        var town = host.CreateObject("Town");
        foreach (var piece in pieces)
        {
            // There is no default case, so a kind without a branch here is skipped silently. Only
            // the ground, yard walls, buildings, tree trunks and lamp posts get colliders; roads,
            // pavements, benches and shelters are drawn but cannot be hit.
            switch (piece.Kind)
            {
                case GeometryKind.Ground:
                    // The ground is the one collider the wheels roll on; its top face is at y = 0.
                    var ground = Piece(town, "Ground", MeshShape.Box, piece.Position, piece.Yaw, piece.Size, piece.Color, "grass", 5f);
                    // The object's scale already holds the piece's size, so a collider of size one
                    // matches the drawn box. Giving it the piece's size as well would apply that
                    // size twice.
                    ground.SceneObject.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
                    break;
                case GeometryKind.RoadSegment:
                    Piece(town, "Road", MeshShape.Box, piece.Position, piece.Yaw, piece.Size, piece.Color, "asphalt", 4f);
                    break;
                // A plane has no thickness, so the height is moved from the scale into the
                // position. Paint 0.02 thick and centred at y = 0.05 is drawn at 0.06.
                case GeometryKind.LaneMarking:
                    // Paint is only ever seen from above: its top face alone, where the box's top would be.
                    Piece(town, "Marking", MeshShape.Plane, piece.Position + new Vector3(0, piece.Size.Y / 2, 0), piece.Yaw, piece.Size with { Y = 1f }, piece.Color, null, 0f);
                    break;
                case GeometryKind.Intersection:
                    // Depth is taken from X and the piece's own Z ignored, which keeps the octagon
                    // regular. An X of 10 puts opposite flat sides 10 apart and opposite corners
                    // about 10.8.
                    Piece(town, "Junction", JunctionShape, piece.Position, piece.Yaw, piece.Size with { Z = piece.Size.X }, piece.Color, "asphalt", 4f);
                    break;
                case GeometryKind.Pavement:
                    Piece(town, "Pavement", MeshShape.Box, piece.Position, piece.Yaw, piece.Size, Rgba.White, "pavement", 2f);
                    break;
                case GeometryKind.Building:
                    AddBuilding(town, piece);
                    break;
                case GeometryKind.Tree:
                    AddTree(town, piece);
                    break;
                case GeometryKind.LampPost:
                    AddLampPost(town, piece);
                    break;
                case GeometryKind.Bench:
                    Piece(town, "Bench", MeshShape.Box, piece.Position, piece.Yaw, piece.Size, piece.Color, "wood", 2f);
                    break;
                case GeometryKind.BusShelter:
                    AddShelter(town, piece);
                    break;
                case GeometryKind.Countryside:
                    Piece(town, "Countryside", MeshShape.Plane, piece.Position, piece.Yaw, piece.Size, piece.Color, "grass", 5f).CastShadows = false;
                    break;
                case GeometryKind.Beach:
                    Piece(town, "Beach", MeshShape.Plane, piece.Position, piece.Yaw, piece.Size, piece.Color, "sand", 5f).CastShadows = false;
                    break;
                case GeometryKind.Water:
                    var sea = Piece(town, "Sea", MeshShape.Plane, piece.Position, piece.Yaw, piece.Size, piece.Color, null, 0f);
                    sea.Gloss = 0.9f;
                    sea.CastShadows = false;
                    break;
                case GeometryKind.Yard:
                    Piece(town, "Yard", MeshShape.Box, piece.Position, piece.Yaw, piece.Size, piece.Color, "concrete", 6f);
                    break;
                case GeometryKind.YardWall:
                    var wall = Piece(town, "YardWall", MeshShape.Box, piece.Position, piece.Yaw, piece.Size, Rgba.White, "brick", 3f);
                    wall.SceneObject.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
                    break;
                // Height is doubled because only the half above the centre counts: a hill of
                // height 30 becomes a sphere 60 tall, reaching 30 above the piece's position.
                case GeometryKind.Hill:
                    // A dome: the sphere's lower half lies under the fields.
                    Piece(town, "Hill", HillShape, piece.Position, piece.Yaw, piece.Size with { Y = piece.Size.Y * 2 }, piece.Color, "grass", 5f).CastShadows = false;
                    break;
            }
        }

        return town;
    }

    /// <summary>
    /// Position is the mesh's centre, yaw is in degrees and size becomes the object's scale.
    /// Callers without a texture pass null and a texture scale of 0. Everything built here is
    /// marked static.
    /// </summary>
    private static MeshRenderer Piece(SceneObject parent, string name, MeshShape shape, Vector3 position, float yaw, Vector3 size, Rgba color,
        string? texture, float textureScale)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.SetPositionAndRotation(position, Yaw(yaw));
        obj.Transform.LocalScale = size;
        return obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = shape;
            r.Color = color;
            r.Texture = texture;
            r.TextureScale = textureScale;
            r.IsStatic = true;
        });
    }

    private static void AddBuilding(SceneObject town, GeometryPiece piece)
    {
        var body = Piece(town, "Building", MeshShape.Box, piece.Position, piece.Yaw, piece.Size, piece.Color, "windows", 6f);
        body.SceneObject.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        // Half the height reaches the top face and 0.15 is half the slab's thickness, so the roof
        // rests on the walls. A building 12 tall centred at y = 6 gets a slab from 12 to 12.3,
        // overhanging by 0.2 on each side.
        var top = piece.Position + new Vector3(0, (piece.Size.Y / 2) + 0.15f, 0);
        Piece(town, "Roof", MeshShape.Box, top, piece.Yaw, new Vector3(piece.Size.X + 0.4f, 0.3f, piece.Size.Z + 0.4f), Roof, null, 0f);
    }

    private static void AddTree(SceneObject town, GeometryPiece piece)
    {
        // Size X is the crown's diameter and Y the whole height, measured from the ground at the piece's position.
        var baseY = piece.Position.Y - (piece.Size.Y / 2);
        // The piece's position is the middle of the tree's height, hence the base half a height
        // below it. A tree 5 tall centred at 2.5 has its base at 0 and a trunk 2 high.
        var trunkHeight = piece.Size.Y * 0.4f;
        var trunk = Piece(town, "Trunk", MeshShape.Cylinder, new Vector3(piece.Position.X, baseY + (trunkHeight / 2), piece.Position.Z), 0,
            new Vector3(0.35f, trunkHeight, 0.35f), Trunk, "wood", 1f);
        // Only the thin trunk stops anything; the crown has no collider.
        trunk.SceneObject.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        // The extra 0.5 sinks the crown over the trunk's top so no gap shows, and the same 0.5 is
        // taken off its centre below. For the tree 5 tall the crown is 3.5 high, centred at 3.25,
        // and spans 1.5 to 5, keeping the full height.
        var crownHeight = piece.Size.Y - trunkHeight + 0.5f;
        Piece(town, "Crown", CrownShape, new Vector3(piece.Position.X, baseY + trunkHeight + (crownHeight / 2) - 0.5f, piece.Position.Z), piece.Yaw,
            new Vector3(piece.Size.X, crownHeight, piece.Size.X), piece.Color, "leaves", 3f);
    }

    private static void AddLampPost(SceneObject town, GeometryPiece piece)
    {
        // Of the piece's size only the height is used. The round pole needs no yaw, but the lamp
        // head is longer one way and takes it.
        var pole = Piece(town, "LampPost", MeshShape.Cylinder, piece.Position, 0, new Vector3(0.18f, piece.Size.Y, 0.18f), piece.Color, null, 0f);
        pole.SceneObject.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        var head = piece.Position + new Vector3(0, piece.Size.Y / 2, 0);
        Piece(town, "Lamp", MeshShape.Box, head, piece.Yaw, new Vector3(0.5f, 0.25f, 0.9f), new Rgba(250, 240, 200), null, 0f).Emission = 0.6f;
    }

    private static void AddShelter(SceneObject town, GeometryPiece piece)
    {
        var rotation = Yaw(piece.Yaw);
        // Offsets are worked out in the shelter's own axes, with the back at -Z, then turned by
        // its yaw. At 90 degrees and a depth of 2, the back panel moves from (0, 0, -1) to (-1, 0,
        // 0). Without the turn, rotated shelters would come apart.
        var back = Vector3.Transform(new Vector3(0, 0, -piece.Size.Z / 2), rotation);
        Piece(town, "ShelterBack", MeshShape.Box, piece.Position + back, piece.Yaw, new Vector3(piece.Size.X, piece.Size.Y, 0.1f), new Rgba(180, 210, 230, 160), null, 0f);
        // A purely vertical offset is unchanged by yaw, so the roof needs no turning.
        var roofAt = piece.Position + new Vector3(0, piece.Size.Y / 2, 0);
        Piece(town, "ShelterRoof", MeshShape.Box, roofAt, piece.Yaw, new Vector3(piece.Size.X + 0.4f, 0.12f, piece.Size.Z + 0.3f), piece.Color, null, 0f);
        // Both posts stand at the back corners, leaving the front open.
        foreach (var side in new[] { -1f, 1f })
        {
            var post = Vector3.Transform(new Vector3(side * piece.Size.X / 2, 0, -piece.Size.Z / 2), rotation);
            Piece(town, "ShelterPost", MeshShape.Box, piece.Position + post, piece.Yaw, new Vector3(0.1f, piece.Size.Y, 0.1f), piece.Color, null, 0f);
        }
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromYawPitchRoll(degrees * MathF.PI / 180f, 0, 0);
}
