using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>A polyline through <see cref="PositionCount"/> points, its colour and width blended from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    [TemplateField] private List<Vector3> _positions = [];

    [field: TemplateField] public Color StartColor { get; set; } = Color.White;

    [field: TemplateField] public Color EndColor { get; set; } = Color.White;

    [field: TemplateField] public float StartWidth { get; set; } = 0.1f;

    [field: TemplateField] public float EndWidth { get; set; } = 0.1f;

    [field: TemplateField] public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Points are world positions when true, else local to this object's transform.</summary>
    [field: TemplateField] public bool UseWorldSpace { get; set; } = true;

    /// <summary>Close the line from the last point back to the first.</summary>
    [field: TemplateField] public bool Loop { get; set; }

    /// <summary>Growing adds points at the origin; shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            int count = Math.Max(0, value);
            if (count < _positions.Count)
                _positions.RemoveRange(count, _positions.Count - count);
            while (_positions.Count < count)
                _positions.Add(Vector3.Zero);
        }
    }

    /// <summary>The points as set, in the space <see cref="UseWorldSpace"/> says.</summary>
    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>Sets point i; an index outside the line is logged and ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_positions.Count)
        {
            Log.Error($"LineRenderer '{SceneObject.Name}': position index {index} is outside 0..{_positions.Count - 1}");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_positions.Count ? _positions[index] : Vector3.Zero;

    /// <summary>Replaces every point; the count becomes the array's length.</summary>
    public void SetPositions(Vector3[] positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
    }

    /// <summary>Copies the points into <paramref name="target"/> as far as it has room; returns how many were copied.</summary>
    public int GetPositions(Vector3[] target)
    {
        int count = Math.Min(target.Length, _positions.Count);
        _positions.CopyTo(0, target, 0, count);
        return count;
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPosition(int index) =>
        UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    public override Bounds Bounds
    {
        get
        {
            if (_positions.Count == 0)
                return base.Bounds;
            var box = new Bounds(WorldPosition(0), Vector3.Zero);
            for (int i = 1; i < _positions.Count; i++)
                box.Encapsulate(WorldPosition(i));
            return box;
        }
    }
}
