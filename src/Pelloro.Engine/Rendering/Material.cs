using System.Numerics;

namespace Pelloro.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader name and named properties — colours ("_Color", "_EmissionColor", …), floats
/// ("_Glossiness", …), textures ("_MainTex", "_EmissionMap", …) with a scale and offset each — plus keywords
/// and a render queue. The drawing backend reads it; game code only writes values.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string EmissionMapProperty = "_EmissionMap";
    public const string GlossinessProperty = "_Glossiness";
    public const string EmissionKeyword = "_EMISSION";

    /// <summary>Opaque geometry draws at 2000, transparent surfaces from 3000 on, lower first.</summary>
    public const int GeometryQueue = 2000;

    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Texture2D?> _textures;
    private readonly Dictionary<string, Vector2> _textureScales;
    private readonly Dictionary<string, Vector2> _textureOffsets;
    private readonly HashSet<string> _keywords;

    /// <param name="shader">The drawing backend picks its shading by this name ("Standard" is lit).</param>
    public Material(string shader = "Standard", string name = "")
    {
        Shader = shader;
        Name = name;
        _colors = new() { [ColorProperty] = Color.White };
        _floats = [];
        _textures = [];
        _textureScales = [];
        _textureOffsets = [];
        _keywords = [];
    }

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        _colors = new(source._colors);
        _floats = new(source._floats);
        _textures = new(source._textures);
        _textureScales = new(source._textureScales);
        _textureOffsets = new(source._textureOffsets);
        _keywords = new(source._keywords);
    }

    public string Name { get; set; }

    public string Shader { get; set; }

    public int RenderQueue { get; set { field = value; Version++; } } = GeometryQueue;

    /// <summary>Counts changes, so a drawing backend can cache what it derives from the material.</summary>
    public int Version { get; private set; }

    /// <summary>"_Color".</summary>
    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }

    /// <summary>"_MainTex".</summary>
    public Texture2D? MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>True when the material holds a value of that name.</summary>
    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>The colour of that name; transparent black when it was never set.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out Color value) ? value : Color.Clear;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The float of that name; 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out float value) ? value : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out Texture2D? value) ? value : null;

    /// <summary>Sets or, with null, clears the texture of that name.</summary>
    public void SetTexture(string name, Texture2D? value)
    {
        _textures[name] = value;
        Version++;
    }

    /// <summary>The tiling of a texture property; (1, 1) when never set.</summary>
    public Vector2 GetTextureScale(string name) => _textureScales.TryGetValue(name, out Vector2 value) ? value : Vector2.One;

    public void SetTextureScale(string name, Vector2 value)
    {
        _textureScales[name] = value;
        Version++;
    }

    /// <summary>The offset of a texture property in texture coordinates; zero when never set.</summary>
    public Vector2 GetTextureOffset(string name) => _textureOffsets.TryGetValue(name, out Vector2 value) ? value : Vector2.Zero;

    public void SetTextureOffset(string name, Vector2 value)
    {
        _textureOffsets[name] = value;
        Version++;
    }

    /// <summary>Switches a shader feature on, such as <see cref="EmissionKeyword"/>.</summary>
    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword))
            Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword))
            Version++;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public IEnumerable<KeyValuePair<string, Color>> Colors => _colors;

    public IEnumerable<KeyValuePair<string, float>> Floats => _floats;

    public IEnumerable<KeyValuePair<string, Texture2D?>> Textures => _textures;

    public override string ToString() => $"{Name} ({Shader})";
}
