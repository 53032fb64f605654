/*
 * Lists a directional light in RendererRegistry from OnEnable until OnDisable; its direction is
 * read from the transform on every access, so turning the object turns the light with no further
 * call.
 */
using System.Numerics;

namespace Throng.Engine.Rendering;

/// <summary>A directional light (the sun): it shines along its transform's forward.</summary>
public sealed class Light : Behaviour, IRenderListMember
{
    public Color color { get; set; } = Color.white;

    public float intensity { get; set; } = 1f;

    public bool shadows { get; set; } = true;

    public Vector3 direction => transform.forward;

    int IRenderListMember.RenderListIndex { get; set; } = -1;

    protected internal override void OnEnable() => RendererRegistry.Add(this);

    protected internal override void OnDisable() => RendererRegistry.Remove(this);
}
