namespace Pelloro.Engine.Rendering;

/// <summary>
/// Colours and floats that one renderer draws on top of its materials' values, without a material copy
/// (a gradient backdrop's "_TopColor" and "_BottomColor").
/// </summary>
public sealed class MaterialPropertyBlock
{
    private readonly Dictionary<string, Color> _colors = [];
    private readonly Dictionary<string, float> _floats = [];

    public bool IsEmpty => _colors.Count == 0 && _floats.Count == 0;

    public void SetColor(string name, Color value) => _colors[name] = value;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    /// <summary>The colour of that name; transparent black when not set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out Color value) ? value : Color.Clear;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public bool TryGetFloat(string name, out float value) => _floats.TryGetValue(name, out value);

    public float GetFloat(string name) => _floats.TryGetValue(name, out float value) ? value : 0f;

    public void Clear()
    {
        _colors.Clear();
        _floats.Clear();
    }

    internal void CopyTo(MaterialPropertyBlock target)
    {
        target.Clear();
        foreach ((string name, Color value) in _colors)
            target._colors[name] = value;
        foreach ((string name, float value) in _floats)
            target._floats[name] = value;
    }

    public IEnumerable<KeyValuePair<string, Color>> Colors => _colors;

    public IEnumerable<KeyValuePair<string, float>> Floats => _floats;
}
