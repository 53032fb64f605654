namespace Throng.Engine.Rendering;

/// <summary>
/// Describes one drawn object: which mesh, with which material and per-object values.
/// The backend reads renderers from <see cref="RendererRegistry"/>; nothing here draws.
/// </summary>
public abstract class Renderer : Behaviour, IRenderListMember
{
    private static readonly int _colorId = Shader.PropertyToID(Material.ColorProperty);

    private readonly PropertyTable _block = new();
    private MeshDescription _mesh = MeshDescription.Box;
    private Bounds? _localBounds;
    private Material? _sharedMaterial;
    private bool _ownsMaterial;
    private bool _isVisible;

    public MeshDescription mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    /// <summary>The material as shared with other renderers; changing it changes them all.</summary>
    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: on first read the shared one is copied, so edits stay here.</summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _sharedMaterial = _sharedMaterial == null ? new Material(Shader.Find(Shader.DefaultName)) : new Material(_sharedMaterial);
                _ownsMaterial = true;
            }

            return _sharedMaterial!;
        }
        set => sharedMaterial = value;
    }

    /// <summary>The mesh's own box unless one was set for this renderer.</summary>
    public Bounds localBounds
    {
        get => _localBounds ?? _mesh.LocalBounds;
        set => _localBounds = value;
    }

    /// <summary>The local box carried through the transform, in world space.</summary>
    public Bounds bounds
    {
        get
        {
            var t = transform;
            return localBounds.Transformed(t.position, t.rotation, t.lossyScale);
        }
    }

    /// <summary>
    /// Whether the main camera saw this renderer in the last visibility pass (this frame's draw).
    /// When nothing draws, the renderer as it is now against the camera's view at the last draw.
    /// </summary>
    public bool isVisible
    {
        get => RendererRegistry.answersOnAsking
            ? ((IRenderListMember)this).RenderListIndex >= 0 && RendererRegistry.IsInLastView(bounds)
            : _isVisible;
        internal set => _isVisible = value;
    }

    /// <summary>False keeps a moving object out of occlusion culling, so nothing ever hides it.</summary>
    public bool allowOcclusionWhenDynamic { get; set; } = true;

    public bool castShadows { get; set; } = true;

    public bool HasPropertyBlock() => _block.Count > 0;

    /// <summary>
    /// Makes room for a block of <paramref name="values"/> values now: a renderer that first takes
    /// a block mid-game (a unit recruited into a team) then allocates nothing in that frame.
    /// </summary>
    public void ReservePropertyBlock(int values) => _block.Reserve(values);

    /// <summary>Copies the block's values onto this renderer; null clears them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null)
        {
            _block.Clear();
            return;
        }

        _block.CopyFrom(block.Table);
    }

    /// <summary>Fills <paramref name="block"/> with this renderer's values (empty when none were set).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => block.Table.CopyFrom(_block);

    /// <summary>The colour the backend tints with: the block's "_Color", else the material's, else white.</summary>
    public Color GetDrawColor()
    {
        if (_block.TryGet(_colorId, ShaderPropertyKind.Color, out var value))
        {
            return ShaderValues.ToColor(value);
        }

        return _sharedMaterial != null && _sharedMaterial.HasProperty(Material.ColorProperty) ? _sharedMaterial.GetColor(_colorId) : Color.white;
    }

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    protected internal sealed override void OnEnable() => RendererRegistry.Add(this);

    protected internal sealed override void OnDisable()
    {
        RendererRegistry.Remove(this);
        isVisible = false;
    }
}
