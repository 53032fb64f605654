using System.Numerics;
using Raylib_cs;

namespace Throng.Engine.Desktop;

/// <summary>
/// Model matrices gathered per mesh, shader and colour, then drawn one instanced call per batch.
/// PERF: batches and their arrays live for the whole run and only grow, so a frame after
/// warm-up allocates nothing however many objects it draws.
/// </summary>
internal sealed class InstanceBatches
{
    private readonly List<Batch> _batches = [];

    /// <summary>Objects added since the last clear.</summary>
    public int InstanceCount { get; private set; }

    public void Clear()
    {
        foreach (var batch in _batches)
        {
            batch.Count = 0;
        }

        InstanceCount = 0;
    }

    /// <summary>Adds one object; <paramref name="model"/> is in System.Numerics order and is transposed for raylib here.</summary>
    public void Add(int meshSlot, ShaderKind shader, Raylib_cs.Color color, in Matrix4x4 model)
    {
        var batch = Find(meshSlot, shader, color);
        if (batch.Count == batch.Transforms.Length)
        {
            Array.Resize(ref batch.Transforms, batch.Transforms.Length * 2);
        }

        batch.Transforms[batch.Count++] = Matrix4x4.Transpose(model);
        InstanceCount++;
    }

    /// <summary>Draws every non-empty batch of <paramref name="shader"/>; returns the number of draw calls.</summary>
    public unsafe int Draw(ShaderKind shader, MeshLibrary meshes, ShaderLibrary shaders)
    {
        var calls = 0;
        foreach (var batch in _batches)
        {
            if (batch.Count == 0 || batch.Shader != shader)
            {
                continue;
            }

            fixed (Matrix4x4* transforms = batch.Transforms)
            {
                Raylib.DrawMeshInstanced(meshes[batch.MeshSlot], shaders.Tinted(shader, batch.Color), transforms, batch.Count);
            }

            calls++;
        }

        return calls;
    }

    private Batch Find(int meshSlot, ShaderKind shader, Raylib_cs.Color color)
    {
        foreach (var batch in _batches)
        {
            if (batch.MeshSlot == meshSlot && batch.Shader == shader && batch.Key == Pack(color))
            {
                return batch;
            }
        }

        var created = new Batch(meshSlot, shader, color);
        _batches.Add(created);
        return created;
    }

    // Raylib's colour has no equality of its own; comparing packed bytes keeps the lookup unboxed.
    private static uint Pack(Raylib_cs.Color c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    private sealed class Batch(int meshSlot, ShaderKind shader, Raylib_cs.Color color)
    {
        public readonly uint Key = Pack(color);
        public readonly int MeshSlot = meshSlot;
        public readonly ShaderKind Shader = shader;
        public readonly Raylib_cs.Color Color = color;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }
}
