using System.Numerics;
using Raylib_cs;
using Color = Pelloro.Engine.Core.Color;
using EngineCamera = Pelloro.Engine.Rendering.Camera;
using EngineMaterial = Pelloro.Engine.Rendering.Material;

namespace Pelloro.Desktop.Drawing;

/// <summary>
/// Draws the scene as the main camera sees it: lit meshes (skinned ones in their current pose), lines and
/// trails as thin tubes, sprites as flat quads and particles as soft round dots, in the order of their materials' render queues.
/// The theme's backdrop picture is continued to the window's sides, so a wide window shows one picture.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private static readonly Vector3 Ambient = new(0.35f);

    /// <summary>The share of the backdrop picture's width, at each side, over which it fades into its continuation.</summary>
    private const float PictureFade = 0.18f;

    /// <summary>How far in front of the picture its continuation lies, in the picture's own depth units.</summary>
    private const float PictureLift = 0.05f;

    private readonly LitShader _shader = new();
    private readonly MeshUploads _meshes = new();
    private readonly TextureUploads _textures;
    private readonly Raylib_cs.Material _material;
    private readonly Dictionary<SkinnedMeshRenderer, Pelloro.Engine.Geometry.Mesh> _posed = new(ReferenceEqualityComparer.Instance);
    private readonly PictureRows _rows = new();
    private (Vector3 Direction, Vector3 Color) _light;

    public SceneDrawer(TextureUploads textures)
    {
        _textures = textures;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    public void Draw()
    {
        var camera = EngineCamera.Main;
        Raylib.ClearBackground(Colors.ToRaylib(camera?.BackgroundColor ?? Color.Black));
        if (camera is null)
            return;
        var eye = camera.Transform;
        var view = new Camera3D(Mirror.Point(eye.Position), Mirror.Point(eye.Position + eye.Forward), Mirror.Point(eye.Up), camera.FieldOfView, CameraProjection.Perspective);
        SetLight();
        // The camera's own planes: the backdrop hangs just inside its far plane, beyond raylib's default.
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        Raylib.BeginMode3D(view);
        Rlgl.DisableBackfaceCulling();
        // Lower render queues first, so that see-through materials (queues above 3000) blend over what is behind.
        foreach (var renderer in Renderer.ActiveRenderers.OrderBy(r => r.SharedMaterial?.RenderQueue ?? EngineMaterial.GeometryQueue).ToArray())
        {
            switch (renderer)
            {
                case MeshRenderer mesh when Gradient(mesh) is var (top, bottom):
                    DrawGradient(mesh.Transform, top, bottom);
                    break;
                case MeshRenderer mesh when mesh.Filter?.SharedMesh is { } shared:
                    DrawMesh(shared, mesh.Transform.LocalToWorld, mesh);
                    if (GradientSprite.instance is { } gradient && ReferenceEquals(gradient.picture, mesh))
                        DrawPictureSides(mesh, camera);
                    break;
                case SkinnedMeshRenderer skinned when skinned.SharedMesh is { } shared:
                    DrawMesh(Posed(skinned, shared), Matrix4x4.Identity, skinned);
                    break;
                case LineRenderer line:
                    DrawPolyline(Enumerable.Range(0, line.PositionCount).Select(line.WorldPosition).ToList(), line.Loop,
                        line.StartWidth * line.WidthMultiplier, line.EndWidth * line.WidthMultiplier, line.StartColor, line.EndColor);
                    break;
                case TrailRenderer trail:
                    DrawPolyline(trail.Points.Select(p => p.Position).ToList(), false,
                        trail.StartWidth * trail.WidthMultiplier, trail.EndWidth * trail.WidthMultiplier, trail.StartColor, trail.EndColor);
                    break;
                case SpriteRenderer sprite when sprite.Sprite is not null:
                    DrawSprite(sprite);
                    break;
                case ParticleSystem particles:
                    DrawParticles(particles, view);
                    break;
            }
        }
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _rows.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
    }

    private void SetLight()
    {
        var light = Light.ActiveLights.FirstOrDefault(l => l.Type == LightType.Directional);
        if (light is null)
        {
            _light = (new Vector3(0, 0, 1), Vector3.Zero);
            _shader.SetLight(new Vector3(0, 0, -1), Vector3.Zero, Vector3.One);
            return;
        }
        var color = new Vector3(light.Color.r, light.Color.g, light.Color.b) * light.Intensity * 0.75f;
        _light = (light.Transform.Forward, color);
        _shader.SetLight(Mirror.Point(light.Transform.Forward), color, Ambient);
    }

    /// <summary>
    /// Continues the backdrop picture (a box whose face towards the camera shows it) to both sides of the window:
    /// its rows' typical colours stretched sideways, lit as the shader lights its face, fading in over the
    /// picture's outer strips so that picture and continuation meet without an edge. On a window no wider than the
    /// picture nothing of it shows.
    /// </summary>
    private void DrawPictureSides(MeshRenderer picture, EngineCamera camera)
    {
        var material = picture.SharedMaterial;
        var texture = material?.MainTexture;
        var rows = _rows.Get(texture) ?? _textures.White;
        var t = picture.Transform;
        if (!Matrix4x4.Invert(t.LocalToWorld, out var toLocal))
            return;
        var eye = Vector3.Transform(camera.Transform.Position, toLocal);
        float side = eye.Z < 0 ? -1 : 1;
        float z = side * (0.5f + PictureLift);
        // Far enough to pass the window's edge at the picture's distance, whatever the window's shape.
        var scale = t.LossyScale;
        float distance = MathF.Abs(eye.Z * scale.Z);
        float halfView = distance * MathF.Tan(camera.FieldOfView * GameMath.Deg2Rad / 2) * camera.Aspect;
        float reach = 0.5f + 2 * (halfView + MathF.Abs(eye.X * scale.X)) / MathF.Max(MathF.Abs(scale.X), 1e-4f);

        var tint = LitTint(material, picture, t.TransformDirection(new Vector3(0, 0, side)));
        var clear = tint with { A = 0 };
        float v0 = material?.MainTextureOffset.Y ?? 0, v1 = v0 + (material?.MainTextureScale.Y ?? 1);
        Vector3 At(float x, float y) => Mirror.Point(t.TransformPoint(new Vector3(x, y, z)));
        void Band(float x0, float x1, Raylib_cs.Color left, Raylib_cs.Color right) => Quad.DrawShaded(rows.Id,
            (At(x0, 0.5f), new Vector2(0.5f, v1), left), (At(x0, -0.5f), new Vector2(0.5f, v0), left),
            (At(x1, -0.5f), new Vector2(0.5f, v0), right), (At(x1, 0.5f), new Vector2(0.5f, v1), right));
        Band(-reach, -0.5f, tint, tint);
        Band(-0.5f, -0.5f + PictureFade, tint, clear);
        Band(0.5f - PictureFade, 0.5f, clear, tint);
        Band(0.5f, reach, tint, tint);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The colour the lit shader gives a flat face of the renderer's material facing <paramref name="normal"/>, for a white texel.</summary>
    private Raylib_cs.Color LitTint(EngineMaterial? material, Renderer renderer, Vector3 normal)
    {
        var color = material?.Color ?? Color.White;
        if (renderer.PropertyBlock is { } block && block.TryGetColor(EngineMaterial.ColorProperty, out var blockColor))
            color = blockColor;
        var emission = material is not null && material.IsKeywordEnabled(EngineMaterial.EmissionKeyword)
            ? material.GetColor(EngineMaterial.EmissionColorProperty) : Color.Black;
        float diffuse = MathF.Abs(Vector3.Dot(Vector3.Normalize(normal), -Vector3.Normalize(_light.Direction)));
        var light = Ambient + _light.Color * diffuse;
        var lit = Vector3.Min(new Vector3(color.r, color.g, color.b) * light + new Vector3(emission.r, emission.g, emission.b), Vector3.One);
        return Colors.ToRaylib(new Color(lit.X, lit.Y, lit.Z, 1));
    }

    /// <summary>The two colours of a gradient backdrop, when the renderer is one.</summary>
    private static (Color Top, Color Bottom)? Gradient(MeshRenderer renderer) =>
        renderer.PropertyBlock is { } block && block.TryGetColor(GradientSprite.TopColorProperty, out var top)
            && block.TryGetColor(GradientSprite.BottomColorProperty, out var bottom) ? (top, bottom) : null;

    /// <summary>A gradient backdrop: the object's unit square, unlit, its top colour along the top edge.</summary>
    private void DrawGradient(Pelloro.Engine.Scene.Transform transform, Color top, Color bottom)
    {
        Vector3 Corner(float x, float y) => Mirror.Point(transform.TransformPoint(new Vector3(x, y, 0)));
        Quad.DrawGradient(_textures.White.Id, Colors.ToRaylib(top), Colors.ToRaylib(bottom),
            Corner(-0.5f, 0.5f), Corner(0.5f, 0.5f), Corner(0.5f, -0.5f), Corner(-0.5f, -0.5f));
    }

    private unsafe void DrawMesh(Pelloro.Engine.Geometry.Mesh mesh, Matrix4x4 localToWorld, Renderer renderer)
    {
        if (_meshes.Get(mesh) is not { } uploaded)
            return;
        var material = renderer.SharedMaterial;
        var color = material?.Color ?? Color.White;
        if (renderer.PropertyBlock is { } block && block.TryGetColor(EngineMaterial.ColorProperty, out var blockColor))
            color = blockColor;
        var emission = material is not null && material.IsKeywordEnabled(EngineMaterial.EmissionKeyword)
            ? material.GetColor(EngineMaterial.EmissionColorProperty) : Color.Black;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(material?.MainTexture);
        _shader.SetEmission(new Vector3(emission.r, emission.g, emission.b));
        _shader.SetTextureTransform(material?.MainTextureScale ?? Vector2.One, material?.MainTextureOffset ?? Vector2.Zero);
        Raylib.DrawMesh(uploaded, _material, Mirror.Model(localToWorld));
    }

    /// <summary>A world-space copy of a skinned mesh in its bones' current pose.</summary>
    private Pelloro.Engine.Geometry.Mesh Posed(SkinnedMeshRenderer skinned, Pelloro.Engine.Geometry.Mesh source)
    {
        if (!_posed.TryGetValue(skinned, out var posed))
            _posed[skinned] = posed = new Pelloro.Engine.Geometry.Mesh(source.Name + " (posed)");
        var positions = new Vector3[source.VertexCount];
        var normals = new Vector3[source.VertexCount];
        skinned.BakeWorld(positions, normals);
        posed.Vertices = positions;
        posed.Normals = normals;
        posed.Uv = source.Uv;
        posed.Triangles = source.Triangles;
        return posed;
    }

    private static void DrawPolyline(List<Vector3> points, bool loop, float startWidth, float endWidth, Color startColor, Color endColor)
    {
        int segments = loop ? points.Count : points.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            float t = segments <= 1 ? 0 : (float)i / segments;
            float width = startWidth + (endWidth - startWidth) * t;
            var color = Color.Lerp(startColor, endColor, t);
            var a = Mirror.Point(points[i]);
            var b = Mirror.Point(points[(i + 1) % points.Count]);
            Raylib.DrawCylinderEx(a, b, MathF.Max(width, 0.01f) / 2, MathF.Max(width, 0.01f) / 2, 6, Colors.ToRaylib(color));
        }
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var size = sprite.WorldSize;
        var pivot = sprite.Pivot;
        var (uvMin, uvMax) = sprite.UvRect;
        if (renderer.FlipX)
            (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (renderer.FlipY)
            (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var local = new Vector2(-pivot.X * size.X, -pivot.Y * size.Y);
        Vector3 Corner(float x, float y) => Mirror.Point(renderer.Transform.TransformPoint(new Vector3(local.X + x * size.X, local.Y + y * size.Y, 0)));
        Quad.Draw(_textures.Get(sprite.Texture).Id, Colors.ToRaylib(renderer.Color),
            (Corner(0, 0), new Vector2(uvMin.X, uvMin.Y)), (Corner(1, 0), new Vector2(uvMax.X, uvMin.Y)),
            (Corner(1, 1), new Vector2(uvMax.X, uvMax.Y)), (Corner(0, 1), new Vector2(uvMin.X, uvMax.Y)));
    }

    /// <summary>
    /// Each particle as a soft round dot facing the camera, in its current colour and alpha. Dots write no depth,
    /// so the see-through rim of one never hides another behind it.
    /// </summary>
    private void DrawParticles(ParticleSystem system, Camera3D view)
    {
        if (system.Particles.Count == 0)
            return;
        var toWorld = system.SimulationToWorld;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var particle in system.Particles)
        {
            var position = Mirror.Point(Vector3.Transform(particle.Position, toWorld));
            Raylib.DrawBillboard(view, _textures.Dot, position, MathF.Max(particle.StartSize, 0.01f), Colors.ToRaylib(system.CurrentColor(particle)));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
