/*
 * Compiles a vertex and fragment shader pair for raylib and sets the uniforms that raylib does not
 * fill itself. The constructor looks up each uniform's location once, and the setters write
 * through those locations. Values stay in the shader until set again, so SceneDrawer sets the
 * light once per frame but the emission and texture transform before each mesh, or a mesh would
 * inherit those of the one before.
 */
using System.Numerics;
using Raylib_cs;

namespace Pelloro.Desktop.Drawing;

/// <summary>One directional light with an ambient term, the material colour, its main texture (scaled and offset) and its emission.</summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The normal is transformed with w = 0, so a matrix's translation cannot shift it.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// SceneDrawer.LitTint repeats this formula on the CPU for the backdrop's sides, so change both
    /// together. With ambient 0.35, light 0.75 and diffuse 0.5, a white texel becomes 0.725.
    /// Emission is added after the texel's colour, so it shows on black too.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            // Faces are drawn from both sides; light the side that faces the light.
            float diffuse = abs(dot(normalize(fragNormal), -lightDirection));
            vec3 lit = texel.rgb * (ambient + lightColor * diffuse) + emission;
            finalColor = vec4(min(lit, vec3(1.0)), texel.a);
        }
        """;

    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _emission;
    private readonly int _uvTransform;

    public unsafe LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Locs points to memory shared by copies of the struct, so writing through the get-only
        // property works. DrawMesh sends its model and normal matrices through these slots.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _uvTransform = Raylib.GetShaderLocation(Shader, "uvTransform");
    }

    public Shader Shader { get; }

    /// <summary>
    /// The direction is the way the light travels, in raylib's mirrored space. It must not be zero,
    /// which would normalize to NaN. Black light with an ambient of one shows the plain material
    /// colour.
    /// </summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetEmission(Vector3 emission) => Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);

    /// <summary>
    /// Packed as the vertex shader reads it, scale in xy and offset in zw: scale 2 and offset 0.5
    /// take coordinate 0.25 to 1.
    /// </summary>
    public void SetTextureTransform(Vector2 scale, Vector2 offset) =>
        Raylib.SetShaderValue(Shader, _uvTransform, new Vector4(scale, offset.X, offset.Y), ShaderUniformDataType.Vec4);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
