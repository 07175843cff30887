/*
 * Turns loose directed edges into a flat, triangulated cap. AddEdge welds end points into shared
 * ids; after the last edge, Build projects the points onto the plane's two axes, chains the edges
 * into loops, and lets the sign of each loop's area decide between outline and hole.
 * PolygonTriangulator then pairs holes with outlines and cuts triangles, which go to the caller's
 * MeshBuilder. The direction of the edges therefore matters: reversed edges would turn outlines
 * into holes.
 */
using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>
/// Collects the rim edges that a cut leaves open on one half of a mesh, joins them into loops and fills
/// them with a flat face (holes kept open) whose normal points out of that half.
/// </summary>
internal sealed class CapBuilder
{
    /// <summary>Rim points closer than this are the same point (rims are computed bit-identically, so this only absorbs rounding).</summary>
    private const float WeldStep = 1e-5f;

    /// <summary>
    /// Expected at unit length: _v is a cross product with it that is not normalized, so another
    /// length would stretch the projection.
    /// </summary>
    private readonly Vector3 _normal;
    private readonly Vector3 _u;
    private readonly Vector3 _v;
    private readonly float _uvPerUnit;
    /// <summary>
    /// A point's id is its index here, in _weights and in Build's coords, so these lists must grow
    /// together.
    /// </summary>
    private readonly List<Vector3> _points = [];
    private readonly List<BoneWeight> _weights = [];
    private readonly Dictionary<(long, long, long), int> _pointIds = [];
    private readonly List<(int From, int To)> _edges = [];

    public CapBuilder(Vector3 normal, float uvPerUnit)
    {
        _normal = normal;
        // The helper must not run parallel to the normal, or the cross product would shrink to
        // zero. For normal (0, 1, 0) the X axis is taken, giving _u = (0, 0, 1) and _v = (1, 0,
        // 0), with _u × _v equal to the normal again.
        Vector3 helper = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        _u = Vector3.Normalize(Vector3.Cross(helper, normal));
        _v = Vector3.Cross(normal, _u);
        _uvPerUnit = uvPerUnit;
    }

    /// <summary>Total length of the rim edges added so far.</summary>
    public float Length { get; private set; }

    public void AddEdge(Vector3 from, Vector3 to, BoneWeight fromWeight, BoneWeight toWeight)
    {
        int a = PointId(from, fromWeight), b = PointId(to, toWeight);
        // An edge whose ends weld together would be a loop of one point; it adds no length either.
        if (a == b)
            return;
        _edges.Add((a, b));
        Length += Vector3.Distance(from, to);
    }

    /// <summary>Adds the cap's vertices and triangles to <paramref name="builder"/>.</summary>
    public void Build(MeshBuilder builder)
    {
        if (_edges.Count < 3)
            return;
        var coords = new List<Vector2>(_points.Count);
        foreach (Vector3 p in _points)
            coords.Add(new Vector2(Vector3.Dot(p, _u), Vector3.Dot(p, _v)));

        var outers = new List<List<int>>();
        var holes = new List<List<int>>();
        foreach (List<int> loop in Loops())
        {
            // Loops of zero area enclose nothing and land in neither list.
            float area = PolygonTriangulator.SignedArea(coords, loop);
            if (area > 0)
                outers.Add(loop);
            else if (area < 0)
                holes.Add(loop);
        }

        var triangles = new List<int>();
        foreach ((List<int> outer, List<List<int>> inner) in PolygonTriangulator.AssignHoles(coords, outers, holes))
            PolygonTriangulator.Triangulate(coords, outer, inner, triangles);
        if (triangles.Count == 0)
            return;

        // Maps point id to cap vertex, -1 while there is none, so triangles share vertices and
        // points that no triangle uses add none.
        var vertexOf = new int[_points.Count];
        Array.Fill(vertexOf, -1);
        for (int i = 0; i < triangles.Count; i += 3)
        {
            int a = CapVertex(builder, vertexOf, coords, triangles[i]);
            int b = CapVertex(builder, vertexOf, coords, triangles[i + 1]);
            int c = CapVertex(builder, vertexOf, coords, triangles[i + 2]);
            builder.AddTriangle(a, b, c);
        }
    }

    private int CapVertex(MeshBuilder builder, int[] vertexOf, List<Vector2> coords, int point)
    {
        if (vertexOf[point] < 0)
            vertexOf[point] = builder.AddVertex(_points[point], _normal, coords[point] * _uvPerUnit, _weights[point]);
        return vertexOf[point];
    }

    private int PointId(Vector3 p, BoneWeight weight)
    {
        // Points share an id when each coordinate rounds to the same multiple of WeldStep:
        // 0.000008 and 0.000012 both give 1. The first point to arrive sets position and weight
        // for all later ones.
        var key = ((long)MathF.Round(p.X / WeldStep), (long)MathF.Round(p.Y / WeldStep), (long)MathF.Round(p.Z / WeldStep));
        if (!_pointIds.TryGetValue(key, out int id))
        {
            id = _points.Count;
            _points.Add(p);
            _weights.Add(weight);
            _pointIds.Add(key, id);
        }
        return id;
    }

    // Follows edges head to tail; a chain that does not come back to its start (an open mesh) is dropped.
    private IEnumerable<List<int>> Loops()
    {
        // Edge indices by the point they leave; a point where loops touch has several.
        var outgoing = new Dictionary<int, List<int>>();
        for (int e = 0; e < _edges.Count; e++)
        {
            if (!outgoing.TryGetValue(_edges[e].From, out List<int>? list))
                outgoing[_edges[e].From] = list = [];
            list.Add(e);
        }
        var used = new bool[_edges.Count];
        for (int first = 0; first < _edges.Count; first++)
        {
            if (used[first])
                continue;
            used[first] = true;
            int start = _edges[first].From;
            var loop = new List<int> { start };
            int current = _edges[first].To;
            // Edges 0→1, 1→2, 2→0 start the loop as [0], add 1 and 2, and stop when current is 0
            // again. Each step uses up an edge, so the walk must end.
            while (current != start)
            {
                int next = -1;
                if (outgoing.TryGetValue(current, out List<int>? candidates))
                {
                    foreach (int e in candidates)
                    {
                        if (!used[e])
                        {
                            next = e;
                            break;
                        }
                    }
                }
                // A dead end: the edges walked so far stay used and are not tried again from
                // another start.
                if (next < 0)
                    break;
                used[next] = true;
                loop.Add(current);
                current = _edges[next].To;
            }
            // Fewer than three points, such as an edge and its reverse, enclose no area.
            if (current == start && loop.Count >= 3)
                yield return loop;
        }
    }
}
