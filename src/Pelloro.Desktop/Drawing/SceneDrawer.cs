using System.Numerics;
using Raylib_cs;
using Color = Pelloro.Engine.Core.Color;
using EngineCamera = Pelloro.Engine.Rendering.Camera;
using EngineMaterial = Pelloro.Engine.Rendering.Material;

namespace Pelloro.Desktop.Drawing;

/// <summary>
/// Draws the scene as the main camera sees it: lit meshes (skinned ones in their current pose), lines and
/// trails as thin tubes, sprites as flat quads and particles as soft round dots, in the order of their materials' render queues.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private static readonly Vector3 Ambient = new(0.35f);

    private readonly LitShader _shader = new();
    private readonly MeshUploads _meshes = new();
    private readonly TextureUploads _textures;
    private readonly Raylib_cs.Material _material;
    private readonly Dictionary<SkinnedMeshRenderer, Pelloro.Engine.Geometry.Mesh> _posed = new(ReferenceEqualityComparer.Instance);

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
        _meshes.Dispose();
        _shader.Dispose();
    }

    private void SetLight()
    {
        var light = Light.ActiveLights.FirstOrDefault(l => l.Type == LightType.Directional);
        if (light is null)
        {
            _shader.SetLight(new Vector3(0, 0, -1), Vector3.Zero, Vector3.One);
            return;
        }
        var color = new Vector3(light.Color.r, light.Color.g, light.Color.b) * light.Intensity * 0.75f;
        _shader.SetLight(Mirror.Point(light.Transform.Forward), color, Ambient);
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
