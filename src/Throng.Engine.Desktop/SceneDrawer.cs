using System.Numerics;
using Raylib_cs;
using Throng.Engine.Rendering;
using EngineColor = Throng.Engine.Maths.Color;

namespace Throng.Engine.Desktop;

/// <summary>
/// Draws what the scene's renderers describe from a camera: the town and every figure as
/// instanced batches, soft shadows under the figures, then effects. It keeps no game state,
/// only what it needs to pose figures between frames.
/// </summary>
internal sealed class SceneDrawer : IDisposable
{
    private const float QuadLift = 0.02f;
    private const float ShadowLift = 0.06f;
    private static readonly Raylib_cs.Color _shadowTint = new(0, 0, 0, 110);

    private readonly MeshLibrary _meshes = new();
    private readonly ShaderLibrary _shaders = new();
    private readonly InstanceBatches _batches = new();
    private readonly FigureMotion _motion = new();
    private readonly EffectsDrawer _effects = new();
    private bool _shadows = true;

    /// <summary>Draw calls issued by the last <see cref="DrawScene"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Plain (unposed) renderers with a figure mesh seen in the last frame, drawn or not: the crowd.</summary>
    public int UnitCount { get; private set; }

    /// <summary>Renderers the main camera saw in the last frame but the quality level's draw distance left out.</summary>
    public int BeyondDrawDistance { get; private set; }

    /// <summary>
    /// Draws the registered renderers (only those the main camera sees, and within
    /// <paramref name="quality"/>'s draw distance) and effects; figure shadows only when the level has shadows.
    /// </summary>
    public void DrawScene(Rendering.Camera camera, float deltaTime, QualityLevel quality)
    {
        _motion.BeginFrame();
        _batches.Clear();
        _shadows = quality.shadows;
        UnitCount = 0;
        BeyondDrawDistance = 0;
        var eye = camera.transform.position;
        var far = Math.Min(camera.farClipPlane, quality.drawDistance);
        var reach = far * far;
        var renderers = RendererRegistry.renderers;
        for (var i = 0; i < renderers.Length; i++)
        {
            var renderer = renderers[i];
            if (renderer.mesh.Shape == MeshShape.Figure && renderer is not SkinnedMeshRenderer)
            {
                UnitCount++;
            }

            if (!renderer.isVisible)
            {
                continue;
            }

            if (SquaredDistance(renderer.bounds, eye) > reach)
            {
                BeyondDrawDistance++;
                continue;
            }

            Submit(renderer, deltaTime);
        }

        Begin(eye, camera.transform.forward, camera.transform.up, camera.fieldOfView, camera.nearClipPlane, far);
        DrawCalls = DrawBatches() + _effects.Draw(camera.transform.position);
        End();
    }

    /// <summary>Draws just <paramref name="renderers"/> (a skin's template) with no culling and no effects.</summary>
    public void DrawObjects(ReadOnlySpan<Renderer> renderers, Vector3 eye, Vector3 target)
    {
        _batches.Clear();
        foreach (var renderer in renderers)
        {
            Submit(renderer, 0f);
        }

        Begin(eye, Vector3.Normalize(target - eye), Vector3.UnitY, 30f, 0.1f, 50f);
        DrawBatches();
        End();
    }

    public void Dispose()
    {
        _shaders.Dispose();
        _meshes.Dispose();
    }

    private void Submit(Renderer renderer, float deltaTime)
    {
        var t = renderer.transform;
        var position = t.position;
        var scale = t.lossyScale;
        var color = ToRaylib(renderer.GetDrawColor());
        var mesh = renderer.mesh;
        var slot = _meshes.SlotOf(mesh);
        switch (mesh.Shape)
        {
            case MeshShape.Figure when renderer is SkinnedMeshRenderer posed:
                _batches.Add(slot + PosedOffset(posed, position, deltaTime), ShaderKind.Lit, color, Model(position, t.rotation, scale));
                AddShadow(position, mesh.Figure!.ShadowSize * scale.X);
                break;
            case MeshShape.Figure:
                var (stride, hop) = _motion.Pose(renderer, position, deltaTime);
                _batches.Add(slot + stride, ShaderKind.Lit, color, Model(position + new Vector3(0f, hop, 0f), t.rotation, scale));
                AddShadow(position, mesh.Figure!.ShadowSize * scale.X);
                break;
            case MeshShape.Quad:
                _batches.Add(slot, ShaderKind.Lit, color, Model(position + new Vector3(0f, QuadLift, 0f), t.rotation, scale));
                break;
            default:
                var shader = renderer.sharedMaterial?.shader.name == ShaderLibrary.HouseShaderName ? ShaderKind.House : ShaderKind.Lit;
                _batches.Add(slot, shader, color, Model(position, t.rotation, scale));
                break;
        }
    }

    // A posed figure strides only while its pose runs, and shows its raised build while the arm is up.
    private int PosedOffset(SkinnedMeshRenderer renderer, Vector3 position, float deltaTime)
    {
        var (stride, _) = _motion.Pose(renderer, position, deltaTime);
        var pose = renderer.pose;
        if ((pose & FigurePose.Running) == 0)
        {
            stride = FigureMeshes.NeutralStride;
        }
        else if (stride == FigureMeshes.NeutralStride)
        {
            // Running on the spot (the pose says run, the body has not moved yet): stride by the clock.
            stride = (int)(Time.time * 8f) % FigureMeshes.StrideCount;
        }

        var raised = (pose & FigurePose.ArmRaised) != 0 && renderer.mesh.Figure!.HasRaisedPose;
        return stride + (raised ? FigureMeshes.StrideCount : 0);
    }

    // From the eye to the nearest point of the box: a long ground or a wide house counts from its near edge.
    private static float SquaredDistance(in Bounds box, Vector3 point) =>
        Vector3.DistanceSquared(point, Vector3.Clamp(point, box.min, box.max));

    private void AddShadow(Vector3 feet, float size)
    {
        if (_shadows)
        {
            _batches.Add(_meshes.Plane, ShaderKind.Shadow, _shadowTint, Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(feet.X, feet.Y + ShadowLift, feet.Z));
        }
    }

    private int DrawBatches()
    {
        var calls = _batches.Draw(ShaderKind.Lit, _meshes, _shaders);

        // Shadows blend over the ground and must not hide one another.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        calls += _batches.Draw(ShaderKind.Shadow, _meshes, _shaders);
        Rlgl.EnableDepthMask();

        // Houses last: a faded house lets through what is already drawn behind it.
        return calls + _batches.Draw(ShaderKind.House, _meshes, _shaders);
    }

    private void Begin(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float near, float far)
    {
        var light = RendererRegistry.lights.Length > 0 ? RendererRegistry.lights[0] : null;
        var sun = light != null ? light.direction : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var sunColor = light != null ? new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity : Vector3.One;
        _shaders.SetFrameValues(sun, sunColor);

        // Our world is left-handed (x to the right of +z); raylib's is right-handed. Mirror x in
        // the view and cull the other face, so meshes keep their winding.
        Rlgl.SetClipPlanes(near, far);
        var view = new Camera3D(Mirror(eye), Mirror(eye + forward), Mirror(up), fieldOfView, CameraProjection.Perspective);
        Raylib.BeginMode3D(view);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.SetCullFace(0);
    }

    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    private static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new((byte)(Math.Clamp(c.r, 0f, 1f) * 255f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f), (byte)(Math.Clamp(c.b, 0f, 1f) * 255f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f));
}
