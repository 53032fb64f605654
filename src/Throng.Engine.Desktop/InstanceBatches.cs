using System.Numerics;
using Raylib_cs;

namespace Throng.Engine.Desktop;

/// <summary>
/// Model matrices gathered per mesh, shader and colour, then drawn one instanced call per batch.
/// PERF: every batch shares one matrix array, filled batch after batch once the frame's objects
/// are in, so the arrays only grow when more objects are drawn than ever before — not when
/// figures walk from one batch into another — and a steady frame allocates nothing.
/// </summary>
internal sealed class InstanceBatches
{
    private const int InitialCapacity = 4096;

    private readonly List<Batch> _batches = [];
    private int[] _batchOfEntry = new int[InitialCapacity];
    private Matrix4x4[] _entries = new Matrix4x4[InitialCapacity];
    private Matrix4x4[] _grouped = new Matrix4x4[InitialCapacity];
    private bool _isGrouped;

    /// <summary>Objects added since the last clear.</summary>
    public int InstanceCount { get; private set; }

    public void Clear()
    {
        foreach (var batch in _batches)
        {
            batch.Count = 0;
        }

        InstanceCount = 0;
        _isGrouped = false;
    }

    /// <summary>Adds one object; <paramref name="model"/> is in System.Numerics order and is transposed for raylib here.</summary>
    public void Add(int meshSlot, ShaderKind shader, Raylib_cs.Color color, in Matrix4x4 model)
    {
        if (InstanceCount == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _batchOfEntry, _entries.Length);
            _grouped = new Matrix4x4[_entries.Length];
        }

        var batch = Find(meshSlot, shader, color);
        _batches[batch].Count++;
        _batchOfEntry[InstanceCount] = batch;
        _entries[InstanceCount] = Matrix4x4.Transpose(model);
        InstanceCount++;
        _isGrouped = false;
    }

    /// <summary>Draws every non-empty batch of <paramref name="shader"/>; returns the number of draw calls.</summary>
    public unsafe int Draw(ShaderKind shader, MeshLibrary meshes, ShaderLibrary shaders)
    {
        Group();
        var calls = 0;
        fixed (Matrix4x4* grouped = _grouped)
        {
            foreach (var batch in _batches)
            {
                if (batch.Count == 0 || batch.Shader != shader)
                {
                    continue;
                }

                Raylib.DrawMeshInstanced(meshes[batch.MeshSlot], shaders.Tinted(shader, batch.Color), grouped + batch.Offset, batch.Count);
                calls++;
            }
        }

        return calls;
    }

    // Lays the matrices out batch after batch: offsets from the counts, then one pass placing each.
    private void Group()
    {
        if (_isGrouped)
        {
            return;
        }

        var offset = 0;
        foreach (var batch in _batches)
        {
            batch.Offset = offset;
            batch.Filled = 0;
            offset += batch.Count;
        }

        for (var i = 0; i < InstanceCount; i++)
        {
            var batch = _batches[_batchOfEntry[i]];
            _grouped[batch.Offset + batch.Filled++] = _entries[i];
        }

        _isGrouped = true;
    }

    private int Find(int meshSlot, ShaderKind shader, Raylib_cs.Color color)
    {
        var key = Pack(color);
        for (var i = 0; i < _batches.Count; i++)
        {
            var batch = _batches[i];
            if (batch.MeshSlot == meshSlot && batch.Shader == shader && batch.Key == key)
            {
                return i;
            }
        }

        _batches.Add(new Batch(meshSlot, shader, color));
        return _batches.Count - 1;
    }

    // Raylib's colour has no equality of its own; comparing packed bytes keeps the lookup unboxed.
    private static uint Pack(Raylib_cs.Color c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    private sealed class Batch(int meshSlot, ShaderKind shader, Raylib_cs.Color color)
    {
        public readonly uint Key = Pack(color);
        public readonly int MeshSlot = meshSlot;
        public readonly ShaderKind Shader = shader;
        public readonly Raylib_cs.Color Color = color;
        public int Count;
        public int Offset;
        public int Filled;
    }
}
