using System.Numerics;
using Lanesplit.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Lanesplit.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Lanesplit.Engine.Raylib;

/// <summary>
/// Draws the sky and every visible mesh renderer from the main camera. Renderers are gathered by mesh and drawn with
/// one instanced call per mesh (one more for see-through ones), so thousands of boxes cost a handful of draw calls.
/// <para>
/// The engine's world is left-handed (+X right, +Y up, +Z forward) and OpenGL's is right-handed, so the 3D pass
/// mirrors X between the two: the camera is placed in the mirrored world and a scale of (-1, 1, 1) sits in front of
/// the view. A mirror turns every triangle's winding round, so the pass culls front faces instead of back ones.
/// </para>
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MeshKinds = (int)PrimitiveMesh.Cone + 1;
    private const int RlCullFaceFront = 0;
    private const int RlCullFaceBack = 1;

    private const int InstanceAttributeLocation = LitShader.InstanceAttributeLocation;

    private readonly Mesh[] _meshes = new Mesh[MeshKinds];
    private readonly Matrix4x4[][] _opaque = new Matrix4x4[MeshKinds][];
    private readonly int[] _opaqueCount = new int[MeshKinds];
    private readonly Matrix4x4[][] _seeThrough = new Matrix4x4[MeshKinds][];
    private readonly int[] _seeThroughCount = new int[MeshKinds];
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

        _meshes[(int)PrimitiveMesh.Box] = GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveMesh.Cylinder] = Centred(GenMeshCylinder(0.5f, 1f, 24));
        _meshes[(int)PrimitiveMesh.Sphere] = GenMeshSphere(0.5f, 14, 20);
        _meshes[(int)PrimitiveMesh.Plane] = GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)PrimitiveMesh.Cone] = Centred(GenMeshCone(0.5f, 1f, 20));
        for (var i = 0; i < MeshKinds; i++)
        {
            _opaque[i] = new Matrix4x4[256];
            _seeThrough[i] = new Matrix4x4[16];
        }
    }

    /// <summary>Instances drawn in the last frame, after culling.</summary>
    public int InstancesDrawn { get; private set; }

    public int DrawCalls { get; private set; }

    public void Draw(RenderWorld world, int width, int height)
    {
        InstancesDrawn = 0;
        DrawCalls = 0;
        var settings = world.Settings;
        var camera = world.MainCamera;
        if (camera == null || width <= 0 || height <= 0)
        {
            DrawSky(settings, width, height, 0.5f);
            return;
        }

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

        Gather(world.Renderers, eye, forward, far, tanHalf * MathF.Sqrt(1f + ((width / (float)height) * (width / (float)height))));

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(near, far);
        BeginMode3D(new Camera3D(Mirror(eye), Mirror(eye + forward), Mirror(up), fov, CameraProjection.Perspective));
        Rlgl.PushMatrix();
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.SetCullFace(RlCullFaceFront);
        SetUniforms(settings, eye);

        for (var m = 0; m < MeshKinds; m++)
        {
            Submit(m, _opaque[m], _opaqueCount[m]);
        }

        Rlgl.DisableDepthMask();
        for (var m = 0; m < MeshKinds; m++)
        {
            Submit(m, _seeThrough[m], _seeThroughCount[m]);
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
        foreach (var mesh in _meshes)
        {
            UnloadMesh(mesh);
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

    /// <summary>raylib builds cylinders and cones up from their base; the engine centres every shape.</summary>
    private static Mesh Centred(Mesh mesh)
    {
        var vertices = new Span<float>(mesh.Vertices, mesh.VertexCount * 3);
        for (var i = 1; i < vertices.Length; i += 3)
        {
            vertices[i] -= 0.5f;
        }

        UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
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

    private void Gather(IReadOnlyList<MeshRenderer> renderers, Vector3 eye, Vector3 forward, float far, float tanDiagonal)
    {
        Array.Clear(_opaqueCount);
        Array.Clear(_seeThroughCount);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var colour = r.Color;
            var kind = (int)r.Mesh;
            if (!r.Visible || colour.A == 0 || (uint)kind >= MeshKinds)
            {
                continue;
            }

            var world = r.Transform.WorldMatrix;
            if (!InView(world, eye, forward, far, tanDiagonal))
            {
                continue;
            }

            var packed = Matrix4x4.Transpose(world);
            packed.M41 = colour.R / 255f;
            packed.M42 = colour.G / 255f;
            packed.M43 = colour.B / 255f;
            packed.M44 = (colour.A / 255f) + (r.Unlit ? 2f : 0f);
            if (colour.A == 255)
            {
                Append(ref _opaque[kind], ref _opaqueCount[kind], packed);
            }
            else
            {
                Append(ref _seeThrough[kind], ref _seeThroughCount[kind], packed);
            }
        }
    }

    private static bool InView(in Matrix4x4 world, Vector3 eye, Vector3 forward, float far, float tanDiagonal)
    {
        var sx = (world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13);
        var sy = (world.M21 * world.M21) + (world.M22 * world.M22) + (world.M23 * world.M23);
        var sz = (world.M31 * world.M31) + (world.M32 * world.M32) + (world.M33 * world.M33);
        var radius = 0.87f * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
        var d = world.Translation - eye;
        var depth = Vector3.Dot(d, forward);
        if (depth < -radius || depth - radius > far)
        {
            return false;
        }

        var side = (d - (forward * depth)).Length();
        return side <= (MathF.Max(depth, 0f) * tanDiagonal) + (radius * 1.5f);
    }

    private static void Append(ref Matrix4x4[] buffer, ref int count, in Matrix4x4 m)
    {
        if (count == buffer.Length)
        {
            Array.Resize(ref buffer, buffer.Length * 2);
        }

        buffer[count++] = m;
    }

    private void SetUniforms(RenderSettings settings, Vector3 eye)
    {
        var sun = SafeNormalize(settings.SunDirection, -Vector3.UnitY);
        var sunColor = ToVector(settings.SunColor);
        var ambient = ToVector(settings.Ambient);
        var fogColor = ToVector(settings.FogColor);
        var fogStart = float.IsFinite(settings.FogStart) ? settings.FogStart : 0f;
        var fogEnd = float.IsFinite(settings.FogEnd) ? settings.FogEnd : fogStart + 1f;
        var fog = new Vector3(fogStart, fogEnd, settings.FogEnabled ? 1f : 0f);
        var shader = _material.Shader;
        SetShaderValue(shader, _locSunDirection, &sun, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locSunColor, &sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locAmbient, &ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locFogColor, &fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locFogParams, &fog, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, _locViewPosition, &eye, ShaderUniformDataType.Vec3);
    }

    private void Submit(int kind, Matrix4x4[] transforms, int count)
    {
        if (count == 0)
        {
            return;
        }

        fixed (Matrix4x4* p = transforms)
        {
            DrawMeshInstanced(_meshes[kind], _material, p, count);
        }

        InstancesDrawn += count;
        DrawCalls++;
    }
}
