using System.Numerics;
using Lanesplit.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Lanesplit.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Lanesplit.Engine.Raylib;

/// <summary>
/// Draws the sky and every visible mesh renderer from the main camera. Renderers are gathered by mesh and level of
/// detail and drawn with one instanced call for each (one more for see-through ones), so thousands of boxes cost a
/// handful of draw calls. Meshes are the lean indexed ones of <see cref="MeshShapes"/>: software renderers pay per
/// vertex, and far parts are drawn coarser or, past the fog or too small to see, not at all.
/// <para>
/// The engine's world is left-handed (+X right, +Y up, +Z forward) and OpenGL's is right-handed, so the 3D pass
/// mirrors X between the two: the camera is placed in the mirrored world and a scale of (-1, 1, 1) sits in front of
/// the view. A mirror turns every triangle's winding round, so the pass culls front faces instead of back ones.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MeshKinds = InstanceGather.MeshKinds;
    private const int Lods = InstanceGather.Lods;
    private const int RlCullFaceFront = 0;
    private const int RlCullFaceBack = 1;

    private const int InstanceAttributeLocation = LitShader.InstanceAttributeLocation;

    private readonly Mesh[] _meshes = new Mesh[InstanceGather.Slots];
    private readonly InstanceGather _gather = new();
    private readonly Material _material;
    private readonly int _locSunDirection;
    private readonly int _locSunColor;
    private readonly int _locAmbient;
    private readonly int _locFogColor;
    private readonly int _locFogParams;
    private readonly int _locViewPosition;
    private bool _disposed;

    public SceneRenderer()
    {
        var shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);

        // raylib 5.5 feeds instance transforms to the attribute in the model-matrix slot; later versions use slot 29.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = InstanceAttributeLocation;
        shader.Locs[29] = InstanceAttributeLocation;
        _locSunDirection = GetShaderLocation(shader, "sunDirection");
        _locSunColor = GetShaderLocation(shader, "sunColor");
        _locAmbient = GetShaderLocation(shader, "ambientColor");
        _locFogColor = GetShaderLocation(shader, "fogColor");
        _locFogParams = GetShaderLocation(shader, "fogParams");
        _locViewPosition = GetShaderLocation(shader, "viewPosition");

        var material = LoadMaterialDefault();
        material.Shader = shader;
        _material = material;

        // The finest levels have the sides raylib's generators gave these shapes; the coarser ones are for far off.
        var box = Upload(MeshShapes.Box());
        var plane = Upload(MeshShapes.Plane());
        for (var lod = 0; lod < Lods; lod++)
        {
            _meshes[InstanceGather.Slot(PrimitiveMesh.Box, lod)] = box;
            _meshes[InstanceGather.Slot(PrimitiveMesh.Plane, lod)] = plane;
        }

        _meshes[InstanceGather.Slot(PrimitiveMesh.Cylinder, 0)] = Upload(MeshShapes.Cylinder(24));
        _meshes[InstanceGather.Slot(PrimitiveMesh.Cylinder, 1)] = Upload(MeshShapes.Cylinder(12));
        _meshes[InstanceGather.Slot(PrimitiveMesh.Cylinder, 2)] = Upload(MeshShapes.Cylinder(6));
        _meshes[InstanceGather.Slot(PrimitiveMesh.Sphere, 0)] = Upload(MeshShapes.Sphere(14, 20));
        _meshes[InstanceGather.Slot(PrimitiveMesh.Sphere, 1)] = Upload(MeshShapes.Sphere(8, 12));
        _meshes[InstanceGather.Slot(PrimitiveMesh.Sphere, 2)] = Upload(MeshShapes.Sphere(5, 8));
        _meshes[InstanceGather.Slot(PrimitiveMesh.Cone, 0)] = Upload(MeshShapes.Cone(20));
        _meshes[InstanceGather.Slot(PrimitiveMesh.Cone, 1)] = Upload(MeshShapes.Cone(10));
        _meshes[InstanceGather.Slot(PrimitiveMesh.Cone, 2)] = Upload(MeshShapes.Cone(6));
    }

    /// <summary>Detail, small parts and draw distance; anti-aliasing is the window's, fixed when it opens.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;

    /// <summary>Instances drawn in the last frame, after culling.</summary>
    public int InstancesDrawn { get; private set; }

    public int DrawCalls { get; private set; }

    /// <summary>Triangles and vertices the last frame's instances sent to the renderer.</summary>
    public long TrianglesDrawn { get; private set; }

    public long VerticesDrawn { get; private set; }

    /// <summary>Renderers left out of the last frame by distance or size.</summary>
    public int InstancesCulled => _gather.Culled;

    public void Draw(RenderWorld world, int width, int height)
    {
        InstancesDrawn = 0;
        DrawCalls = 0;
        TrianglesDrawn = 0;
        VerticesDrawn = 0;
        var settings = world.Settings;
        var camera = world.MainCamera;
        if (camera == null || width <= 0 || height <= 0)
        {
            DrawSky(settings, width, height, 0.5f);
            return;
        }

        var quality = QualityProfile.For(Quality);
        var fov = Math.Clamp(float.IsFinite(camera.FieldOfView) ? camera.FieldOfView : 60f, 1f, 170f);
        var near = MathF.Max(0.01f, float.IsFinite(camera.Near) ? camera.Near : 0.1f);
        var far = MathF.Max(near + 1f, float.IsFinite(camera.Far) ? camera.Far : 1000f);
        var t = camera.Transform;
        var eye = t.Position;
        var forward = SafeNormalize(t.Forward, Vector3.UnitZ);
        var up = SafeNormalize(t.Up, Vector3.UnitY);
        var tanHalf = MathF.Tan(fov * 0.5f * MathF.PI / 180f);

        var pitchTan = forward.Y / MathF.Max(0.0001f, MathF.Sqrt((forward.X * forward.X) + (forward.Z * forward.Z)));
        DrawSky(settings, width, height, Math.Clamp(0.5f * (1f + (pitchTan / tanHalf)), 0f, 1f));

        var aspect = width / (float)height;
        var view = new GatherView(
            eye,
            forward,
            far,
            tanHalf * MathF.Sqrt(1f + (aspect * aspect)),
            0.5f * height / tanHalf,
            GatherView.FogCullDistance(settings, quality.DrawDistanceScale),
            quality);
        _gather.Gather(world.Renderers, view);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(new Camera3D(Mirror(eye), Mirror(eye + forward), Mirror(up), fov, CameraProjection.Perspective));
        Rlgl.PushMatrix();
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.SetCullFace(RlCullFaceFront);
        SetUniforms(settings, eye, quality.DrawDistanceScale);

        for (var slot = 0; slot < InstanceGather.Slots; slot++)
        {
            var transforms = _gather.Opaque(slot, out var count);
            Submit(slot, transforms, count);
        }

        Rlgl.DisableDepthMask();
        for (var slot = 0; slot < InstanceGather.Slots; slot++)
        {
            var transforms = _gather.SeeThrough(slot, out var count);
            Submit(slot, transforms, count);
        }

        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(RlCullFaceBack);
        Rlgl.PopMatrix();
        EndMode3D();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (var i = 0; i < _meshes.Length; i++)
        {
            // Boxes and planes share one mesh between their levels.
            if (Array.IndexOf(_meshes, _meshes[i]) == i)
            {
                UnloadMesh(_meshes[i]);
            }
        }

        UnloadMaterial(_material);
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        var len = v.Length();
        return len > 1e-6f && float.IsFinite(len) ? v / len : fallback;
    }

    private static Vector3 ToVector(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static RColor ToRaylib(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Copies a shape into memory raylib owns (it frees it on unload) and sends it to the GPU.</summary>
    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Positions.CopyTo(new Span<float>(mesh.Vertices, data.Positions.Length));
        data.Normals.CopyTo(new Span<float>(mesh.Normals, data.Normals.Length));
        data.Indices.CopyTo(new Span<ushort>(mesh.Indices, data.Indices.Length));
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void DrawSky(RenderSettings settings, int width, int height, float horizon)
    {
        ClearBackground(ToRaylib(settings.SkyHorizon));
        var horizonY = (int)(horizon * height);
        if (horizonY > 0)
        {
            DrawRectangleGradientV(0, 0, width, horizonY, ToRaylib(settings.SkyTop), ToRaylib(settings.SkyHorizon));
        }
    }

    private void SetUniforms(RenderSettings settings, Vector3 eye, float drawDistanceScale)
    {
        var sun = SafeNormalize(settings.SunDirection, -Vector3.UnitY);
        var sunColor = ToVector(settings.SunColor);
        var ambient = ToVector(settings.Ambient);
        var fogColor = ToVector(settings.FogColor);
        var fogStart = float.IsFinite(settings.FogStart) ? settings.FogStart : 0f;
        var fogEnd = float.IsFinite(settings.FogEnd) ? settings.FogEnd : fogStart + 1f;
        var fog = new Vector3(fogStart * drawDistanceScale, fogEnd * drawDistanceScale, settings.FogEnabled ? 1f : 0f);
        var shader = _material.Shader;
        SetShaderValue(shader, _locSunDirection, &sun, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locSunColor, &sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locAmbient, &ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locFogColor, &fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locFogParams, &fog, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locViewPosition, &eye, ShaderUniformDataType.Vec3);
    }

    private void Submit(int slot, Matrix4x4[] transforms, int count)
    {
        if (count == 0)
        {
            return;
        }

        fixed (Matrix4x4* p = transforms)
        {
            DrawMeshInstanced(_meshes[slot], _material, p, count);
        }

        InstancesDrawn += count;
        TrianglesDrawn += (long)_meshes[slot].TriangleCount * count;
        VerticesDrawn += (long)_meshes[slot].VertexCount * count;
        DrawCalls++;
    }
}
