using System.Numerics;
using Busway.Platform.Hosting;
using Busway.Platform.Rendering;
using Busway.Platform.Scene;

namespace Busway.Game.Content.Scenes;

/// <summary>
/// Stands a street-name sign at every junction: a post on the corner pavement between two of its roads with a
/// green plate, and the names of the streets that meet there as a label over it, readable from the approach and
/// gone beyond <see cref="ReadingDistance"/> so distant junctions do not crowd the view.
/// </summary>
public static class StreetSignBuilder
{
    /// <summary>How far away a sign's names can be read, metres.</summary>
    public const float ReadingDistance = 110f;

    /// <summary>Between two street names on one sign.</summary>
    public const string Separator = "  /  ";

    private const float PostHeight = 3.4f;
    private const float PavementTop = 0.15f;

    private static readonly Rgba PostColour = new(70, 76, 84);
    private static readonly Rgba PlateColour = new(20, 110, 70);

    /// <summary>The names on the sign at <paramref name="node"/>: each street that meets there, once, in the order of its roads.</summary>
    public static string Names(RoadGraph graph, int node)
    {
        ArgumentNullException.ThrowIfNull(graph);
        return string.Join(Separator, graph.RoadsAt(node).Select(e => graph.Roads[e].Name).Distinct());
    }

    /// <summary>Builds the signs under one "StreetSigns" object and returns it.</summary>
    public static SceneObject Build(GameHost host, RoadGraph graph)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(graph);
        var root = host.CreateObject("StreetSigns");
        foreach (var node in graph.Intersections)
        {
            if (graph.RoadsAt(node.Id).Count == 0) continue;
            var sign = new SceneObject($"StreetSign {node.Name}", root);
            sign.Transform.SetPositionAndRotation(Corner(graph, node.Id) + new Vector3(0, PavementTop, 0), Quaternion.Identity);
            Part(sign, "Post", MeshShape.Cylinder, new Vector3(0, PostHeight / 2, 0), new Vector3(0.1f, PostHeight, 0.1f), PostColour);
            Part(sign, "Plate", MeshShape.Box, new Vector3(0, PostHeight, 0), new Vector3(1.3f, 0.36f, 1.3f), PlateColour);
            var label = new SceneObject("Names", sign);
            label.Transform.LocalPosition = new Vector3(0, PostHeight + 0.6f, 0);
            label.AddComponent<WorldLabel>(l =>
            {
                l.Text = Names(graph, node.Id);
                l.Height = 0.6f;
                l.MinPixels = 13;
                l.MaxPixels = 26;
                l.MaxDistance = ReadingDistance;
                l.Color = Rgba.White;
                l.BackgroundColor = new Rgba(PlateColour.R, PlateColour.G, PlateColour.B, 215);
            });
        }

        return root;
    }

    // On the corner pavement, just outside the junction's surface, in the middle of the first corner between two roads
    // that are not straight on from each other (or of any corner where there is none).
    private static Vector3 Corner(RoadGraph graph, int node)
    {
        var centre = graph.Intersections[node].Position;
        var headings = graph.RoadsAt(node)
            .Select(e => Away(graph, e, node))
            .Select(d => MathF.Atan2(d.X, d.Z))
            .Order()
            .ToList();
        var best = (Gap: float.MaxValue, Middle: 0f);
        for (var i = 0; i < headings.Count; i++)
        {
            var from = headings[i];
            var gap = (i + 1 < headings.Count ? headings[i + 1] : headings[0] + (2 * MathF.PI)) - from;
            if (headings.Count == 1) gap = 2 * MathF.PI;
            var score = gap < 0.5f ? float.MaxValue : MathF.Abs(gap - (MathF.PI / 2));
            if (score < best.Gap) best = (score, from + (gap / 2));
        }

        var outward = new Vector3(MathF.Sin(best.Middle), 0, MathF.Cos(best.Middle));
        return centre + (outward * (graph.IntersectionRadius(node) + (RoadGraph.PavementWidth * 0.5f)));
    }

    private static Vector3 Away(RoadGraph graph, int edge, int node) =>
        graph.Roads[edge].From == node ? graph.Direction(edge) : -graph.Direction(edge);

    private static void Part(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Rgba color)
    {
        var part = new SceneObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = shape;
            r.Color = color;
            r.IsStatic = true;
        });
    }
}
