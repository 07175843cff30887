using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: while <see cref="Emitting"/>, every frame (after the late per-frame
/// handlers of the objects enabled before it) it records the object's position when it moved at least
/// <see cref="MinVertexDistance"/>, and drops points older than <see cref="Time"/> seconds.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Most point lists kept for trails still to come.</summary>
    private const int MostSpareLists = 512;

    // Trails come and go by the hundred (a turbine's stream of air): a trail that goes hands its grown list of
    // points on to the next one made, instead of every new trail growing one afresh.
    private static readonly Stack<List<TrailPoint>> SpareLists = new();
    private static readonly List<TrailPoint> NoPoints = [];

    private List<TrailPoint> _points = SpareLists.Count > 0 ? SpareLists.Pop() : [];

    /// <summary>How long a point stays, in seconds of game time; <see cref="float.PositiveInfinity"/> keeps every point.</summary>
    [field: TemplateField] public float Time { get; set; } = 5f;

    [field: TemplateField] public float StartWidth { get; set; } = 0.1f;

    [field: TemplateField] public float EndWidth { get; set; } = 0.1f;

    [field: TemplateField] public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Colour at the head (newest point).</summary>
    [field: TemplateField] public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the tail (oldest point).</summary>
    [field: TemplateField] public Color EndColor { get; set; } = Color.White;

    [field: TemplateField] public bool Emitting { get; set; } = true;

    [field: TemplateField] public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>The recorded points, oldest first; the drawing backend adds the object's current position as the head.</summary>
    public IReadOnlyList<TrailPoint> Points => _points;

    public void Clear() => _points.Clear();

    protected override void OnLateFrame()
    {
        float now = Pelloro.Engine.Hosting.Time.GameTime;
        if (Emitting)
        {
            Vector3 here = Transform.Position;
            if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Position, here) >= MinVertexDistance * MinVertexDistance)
                _points.Add(new TrailPoint(here, now));
        }
        int expired = 0;
        while (expired < _points.Count && now - _points[expired].Time > Time)
            expired++;
        if (expired > 0)
            _points.RemoveRange(0, expired);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_points == NoPoints)
            return;
        _points.Clear();
        if (SpareLists.Count < MostSpareLists)
            SpareLists.Push(_points);
        _points = NoPoints;
    }

    public override Bounds Bounds
    {
        get
        {
            var box = new Bounds(Transform.Position, Vector3.Zero);
            foreach (TrailPoint point in _points)
                box.Encapsulate(point.Position);
            return box;
        }
    }
}
