using System.Numerics;

namespace Pelloro.Engine.Geometry;

/// <summary>
/// Cuts a triangle mesh by a plane (in the mesh's space) into the part on the negative side (n·p + d &lt; 0)
/// and the part on the positive side, and closes each part with a cap in the plane. Pure and thread-safe.
/// </summary>
internal static class MeshSplitter
{
    /// <summary>Vertices nearer the plane than this count as lying on it, so slivers are not made.</summary>
    private const float OnPlaneTolerance = 1e-5f;

    public static MeshSplit Split(Mesh mesh, Plane plane)
    {
        if (!IsUsable(plane))
            return new MeshSplit(mesh.Copy(), new Mesh(mesh.Name), 0);
        plane = Plane.Normalize(plane);
        var source = new Source(mesh, plane);
        var negative = new Side(source, plane.Normal);
        var positive = new Side(source, -plane.Normal);
        Span<PolygonVertex> negPolygon = stackalloc PolygonVertex[4];
        Span<PolygonVertex> posPolygon = stackalloc PolygonVertex[4];
        int[] triangles = mesh.Triangles;

        for (int t = 0; t < triangles.Length; t += 3)
        {
            int i0 = triangles[t], i1 = triangles[t + 1], i2 = triangles[t + 2];
            int s0 = source.SideOf[i0], s1 = source.SideOf[i1], s2 = source.SideOf[i2];
            bool anyPositive = s0 > 0 || s1 > 0 || s2 > 0;
            bool anyNegative = s0 < 0 || s1 < 0 || s2 < 0;
            if (!anyPositive && !anyNegative)
            {
                // A face lying in the plane bounds the piece it faces away from.
                Vector3 face = Vector3.Cross(source.Vertices[i1] - source.Vertices[i0], source.Vertices[i2] - source.Vertices[i0]);
                (Vector3.Dot(face, plane.Normal) > 0 ? negative : positive).AddWhole(i0, i1, i2);
            }
            else if (!anyPositive)
                negative.AddWhole(i0, i1, i2);
            else if (!anyNegative)
                positive.AddWhole(i0, i1, i2);
            else
            {
                int negCount = 0, posCount = 0;
                ReadOnlySpan<int> corners = [i0, i1, i2];
                for (int k = 0; k < 3; k++)
                {
                    int a = corners[k], b = corners[(k + 1) % 3];
                    int sa = source.SideOf[a], sb = source.SideOf[b];
                    if (sa <= 0)
                        negPolygon[negCount++] = PolygonVertex.Corner(a, sa == 0);
                    if (sa >= 0)
                        posPolygon[posCount++] = PolygonVertex.Corner(a, sa == 0);
                    if (sa * sb < 0)
                    {
                        negPolygon[negCount++] = PolygonVertex.OnEdge(a, b);
                        posPolygon[posCount++] = PolygonVertex.OnEdge(a, b);
                    }
                }
                negative.AddPolygon(negPolygon[..negCount]);
                positive.AddPolygon(posPolygon[..posCount]);
            }
        }

        float cutLength = negative.Cap.Length;
        return new MeshSplit(negative.ToMesh(mesh), positive.ToMesh(mesh), cutLength);
    }

    /// <summary>False for a plane without a direction (made from coincident points) or with non-finite numbers.</summary>
    public static bool IsUsable(Plane plane) =>
        float.IsFinite(plane.D) && float.IsFinite(plane.Normal.X) && float.IsFinite(plane.Normal.Y)
        && float.IsFinite(plane.Normal.Z) && plane.Normal.LengthSquared() > 1e-12f;

    /// <summary>The source mesh's data and each vertex's side of the plane.</summary>
    private sealed class Source
    {
        public readonly Vector3[] Vertices;
        public readonly Vector3[] Normals;
        public readonly Vector2[] Uv;
        public readonly BoneWeight[] Weights;
        public readonly float[] Distance;
        public readonly int[] SideOf;
        public readonly float UvPerUnit;

        public Source(Mesh mesh, Plane plane)
        {
            Vertices = mesh.Vertices;
            int count = Vertices.Length;
            Normals = mesh.Normals.Length == count ? mesh.Normals : [];
            Uv = mesh.Uv.Length == count ? mesh.Uv : [];
            Weights = mesh.BoneWeights.Length == count ? mesh.BoneWeights : [];
            Distance = new float[count];
            SideOf = new int[count];
            for (int i = 0; i < count; i++)
            {
                float d = Plane.DotCoordinate(plane, Vertices[i]);
                Distance[i] = d;
                SideOf[i] = d > OnPlaneTolerance ? 1 : d < -OnPlaneTolerance ? -1 : 0;
            }
            UvPerUnit = MeanUvPerUnit(mesh.Triangles);
        }

        public bool HasNormals => Normals.Length > 0;

        public bool HasWeights => Weights.Length > 0;

        public Vector3 Normal(int i) => HasNormals ? Normals[i] : Vector3.Zero;

        public Vector2 TexCoord(int i) => Uv.Length > 0 ? Uv[i] : Vector2.Zero;

        public BoneWeight Weight(int i) => HasWeights ? Weights[i] : default;

        /// <summary>
        /// The point where edge a–b crosses the plane, computed from the lexicographically lower end, so
        /// that faces sharing this edge through different (unwelded) vertices get the very same point.
        /// </summary>
        public (Vector3 Position, Vector3 Normal, Vector2 Uv, BoneWeight Weight) Cross(int a, int b)
        {
            if (Less(Vertices[b], Vertices[a]))
                (a, b) = (b, a);
            float t = Distance[a] / (Distance[a] - Distance[b]);
            Vector3 position = Vertices[a] + (Vertices[b] - Vertices[a]) * t;
            Vector3 normal = HasNormals ? NormalizedOrZero(Vector3.Lerp(Normals[a], Normals[b], t)) : Vector3.Zero;
            return (position, normal, Vector2.Lerp(TexCoord(a), TexCoord(b), t), Weight(t < 0.5f ? a : b));
        }

        // Caps get as many texture units per world unit as the mesh's own faces have on average.
        private float MeanUvPerUnit(int[] triangles)
        {
            if (Uv.Length == 0)
                return 1;
            double uvLength = 0, length = 0;
            for (int t = 0; t < triangles.Length; t += 3)
            {
                for (int k = 0; k < 3; k++)
                {
                    int a = triangles[t + k], b = triangles[t + (k + 1) % 3];
                    length += Vector3.Distance(Vertices[a], Vertices[b]);
                    uvLength += Vector2.Distance(Uv[a], Uv[b]);
                }
            }
            return length > 0 && uvLength > 0 ? (float)(uvLength / length) : 1;
        }

        private static bool Less(Vector3 p, Vector3 q) =>
            p.X != q.X ? p.X < q.X : p.Y != q.Y ? p.Y < q.Y : p.Z < q.Z;

        private static Vector3 NormalizedOrZero(Vector3 v)
        {
            float length = v.Length();
            return length > 0 ? v / length : Vector3.Zero;
        }
    }

    /// <summary>A corner of a clipped triangle: a source vertex, or the crossing of a source edge.</summary>
    private readonly record struct PolygonVertex(int A, int B, bool OnPlane)
    {
        public static PolygonVertex Corner(int index, bool onPlane) => new(index, -1, onPlane);

        public static PolygonVertex OnEdge(int a, int b) => new(Math.Min(a, b), Math.Max(a, b), true);

        public bool IsCrossing => B >= 0;
    }

    /// <summary>The growing half on one side of the plane, with the cap that will close it.</summary>
    private sealed class Side
    {
        private readonly Source _source;
        private readonly MeshBuilder _builder;
        private readonly int[] _remap;
        private readonly Dictionary<(int, int), int> _crossings = [];

        public Side(Source source, Vector3 capNormal)
        {
            _source = source;
            _builder = new MeshBuilder(source.HasWeights, source.Vertices.Length / 2 + 8);
            _remap = new int[source.Vertices.Length];
            Array.Fill(_remap, -1);
            Cap = new CapBuilder(capNormal, source.UvPerUnit);
        }

        public CapBuilder Cap { get; }

        public void AddWhole(int a, int b, int c)
        {
            _builder.AddTriangle(Index(a), Index(b), Index(c));
            // A face with one edge in the plane (the plane runs exactly through mesh vertices) still opens
            // this half there; the cap closes it.
            AddCapEdgeIfOnPlane(a, b, c);
            AddCapEdgeIfOnPlane(b, c, a);
            AddCapEdgeIfOnPlane(c, a, b);
        }

        public void AddPolygon(ReadOnlySpan<PolygonVertex> polygon)
        {
            Span<int> indices = stackalloc int[polygon.Length];
            for (int k = 0; k < polygon.Length; k++)
                indices[k] = Index(polygon[k]);
            for (int k = 1; k + 1 < polygon.Length; k++)
                _builder.AddTriangle(indices[0], indices[k], indices[k + 1]);
            for (int k = 0; k < polygon.Length; k++)
            {
                int next = (k + 1) % polygon.Length;
                if (polygon[k].OnPlane && polygon[next].OnPlane)
                    AddCapEdge(indices[next], indices[k]);
            }
        }

        public Mesh ToMesh(Mesh original)
        {
            Cap.Build(_builder);
            Mesh mesh = _builder.ToMesh(original.Name, original.BindPoses);
            if (!_source.HasNormals)
                mesh.RecalculateNormals();
            return mesh;
        }

        private void AddCapEdgeIfOnPlane(int a, int b, int other)
        {
            if (_source.SideOf[a] == 0 && _source.SideOf[b] == 0 && _source.SideOf[other] != 0)
                AddCapEdge(Index(b), Index(a));
        }

        // The cap runs against the open rim of this half, so its edge goes the other way round.
        private void AddCapEdge(int from, int to) =>
            Cap.AddEdge(_builder.Vertex(from), _builder.Vertex(to), _builder.Weight(from), _builder.Weight(to));

        private int Index(PolygonVertex vertex)
        {
            if (!vertex.IsCrossing)
                return Index(vertex.A);
            if (_crossings.TryGetValue((vertex.A, vertex.B), out int index))
                return index;
            var crossing = _source.Cross(vertex.A, vertex.B);
            index = _builder.AddVertex(crossing.Position, crossing.Normal, crossing.Uv, crossing.Weight);
            _crossings.Add((vertex.A, vertex.B), index);
            return index;
        }

        private int Index(int sourceIndex)
        {
            int index = _remap[sourceIndex];
            if (index < 0)
            {
                index = _builder.AddVertex(_source.Vertices[sourceIndex], _source.Normal(sourceIndex), _source.TexCoord(sourceIndex), _source.Weight(sourceIndex));
                _remap[sourceIndex] = index;
            }
            return index;
        }
    }
}
