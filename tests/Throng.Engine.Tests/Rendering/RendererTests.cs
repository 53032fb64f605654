/*
 * Covers what a renderer owns and what it shares: property blocks, materials, its place in
 * RendererRegistry, visibility, world bounds and shader globals. Renderers come from the fixture's
 * AddRenderer, and the registry is read through Registered, which takes a snapshot. Changes to
 * enabled or active state show in the registry at once, while destruction and visibility need a
 * host frame. Two tests measure allocated bytes and therefore do all their setup before the first
 * reading.
 */
using System.Numerics;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

public sealed class RendererTests : RenderingFixture
{
    [Fact]
    public void PropertyBlocksStayWithTheirRendererWhenTheMaterialIsShared()
    {
        var shared = new Material(Shader.Find("Unit")) { color = Color.gray };
        var red = AddRenderer(Vector3.Zero, shared);
        var blue = AddRenderer(Vector3.Zero, shared);
        var plain = AddRenderer(Vector3.Zero, shared);
        // One block serves both renderers and is cleared and refilled in between. Red keeps its
        // colour and glow only if SetPropertyBlock stores the values and not a reference to the
        // block.
        var block = new MaterialPropertyBlock();

        block.SetColor(Material.ColorProperty, Color.red);
        block.SetFloat("_Glow", 2f);
        red.SetPropertyBlock(block);
        block.Clear();
        block.SetColor(Material.ColorProperty, Color.blue);
        blue.SetPropertyBlock(block);

        Assert.Equal(Color.red, red.GetDrawColor());
        Assert.Equal(Color.blue, blue.GetDrawColor());
        Assert.Equal(Color.gray, plain.GetDrawColor());
        Assert.Equal(Color.gray, shared.color);
        var readBack = new MaterialPropertyBlock();
        red.GetPropertyBlock(readBack);
        Assert.Equal(2f, readBack.GetFloat("_Glow"));
        // readBack still holds the glow read from red, so this also proves that GetPropertyBlock
        // replaces the old contents instead of merging into them.
        blue.GetPropertyBlock(readBack);
        Assert.False(readBack.HasProperty("_Glow"));
        plain.GetPropertyBlock(readBack);
        Assert.True(readBack.isEmpty);
    }

    [Fact]
    public void ReadingMaterialGivesTheRendererItsOwnCopy()
    {
        var shared = new Material(Shader.Find("Bullet")) { color = Color.white };
        var first = AddRenderer(Vector3.Zero, shared);
        var second = AddRenderer(Vector3.Zero, shared);

        // Reading material swaps in a copy for this renderer alone. The same assignment through
        // sharedMaterial would have recoloured the second renderer too.
        first.material.color = Color.green;

        Assert.Equal(Color.green, first.GetDrawColor());
        Assert.Equal(Color.white, second.GetDrawColor());
        Assert.Same(shared, second.sharedMaterial);
        Assert.Equal("Bullet", first.material.shader.name);
    }

    [Fact]
    public void TheRegistryHoldsExactlyTheEnabledRenderers()
    {
        var a = AddRenderer(Vector3.Zero);
        var b = AddRenderer(Vector3.Zero);
        var c = AddRenderer(Vector3.Zero);
        Assert.Equal([a, b, c], Registered());

        a.enabled = false;
        // The order left after a removal is not part of the contract, so the sort puts b first
        // whichever way the registry closed the gap.
        Assert.Equal([b, c], Registered().OrderBy(r => r == b ? 0 : 1));
        b.gameObject.SetActive(false);
        Assert.Equal([c], Registered());

        a.enabled = true;
        b.gameObject.SetActive(true);
        EngineObject.Destroy(c.gameObject);
        // Destroy only takes effect at the end of a frame, so c is still registered until the next
        // one has run.
        Assert.Contains(c, Registered());
        Host.RunFrames(1);

        Assert.Equal(2, RendererRegistry.renderers.Length);
        Assert.DoesNotContain(c, Registered());
        Assert.Contains(a, Registered());
        Assert.Contains(b, Registered());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADisabledRendererIsNotVisible(bool headless)
    {
        Application.isHeadless = headless;
        AddMainCamera(Vector3.Zero, Vector3.UnitZ);
        var renderer = AddRenderer(new Vector3(0f, 0f, 10f));
        // Visibility is worked out during a frame, so one must run before the flag means anything.
        Host.RunFrames(1);
        Assert.True(renderer.isVisible);

        renderer.enabled = false;

        // No frame runs in between: the flag has to drop as soon as the renderer is disabled, with
        // or without headless mode.
        Assert.False(renderer.isVisible);
    }

    [Fact]
    public void WorldBoundsFollowPositionScaleAndRotation()
    {
        var renderer = AddRenderer(new Vector3(5f, 0f, 0f));
        renderer.transform.localScale = new Vector3(4f, 1f, 1f);
        renderer.transform.rotation = QuaternionAngles.Euler(0f, 90f, 0f);

        var bounds = renderer.bounds;

        Assert.Equal(5f, bounds.center.X, 4);
        // The box is one unit wide, so its half-size of 0.5 becomes 2 along x after the scale of
        // 4. The quarter turn about y then lays that long side along z.
        Assert.Equal(new Vector3(0.5f, 0.5f, 2f), bounds.extents, new Vector3Comparer());
    }

    [Fact]
    public void ARendererIsBoxedByItsMeshDescriptionAFigureFromItsFeetUp()
    {
        // Bounds takes a centre and half-sizes here, so the figure reaches from 0 to 2 above its
        // feet. Scaled by 2 and stood at height 3, it spans 3 to 7.
        var figure = new MeshDescription("Post", new FigureBuild([new FigurePart(new Vector3(0f, 1f, 0f), new Vector3(0.4f, 1f, 0.4f))], 1f, 30f, 90f, 1f), new Bounds(new Vector3(0f, 1f, 0f), new Vector3(0.4f, 1f, 0.4f)));
        var standing = AddRenderer(new Vector3(0f, 3f, 0f), mesh: figure);
        standing.transform.localScale = new Vector3(2f);
        // This constructor takes the full size, unlike the bounds above, so the expected
        // half-sizes are 0.1, 0.1 and 0.2.
        var slab = AddRenderer(Vector3.Zero, mesh: new MeshDescription("Slab", MeshShape.Box, new Vector3(0.2f, 0.2f, 0.4f)));

        Assert.Equal((3f, 7f), (standing.bounds.min.Y, standing.bounds.max.Y));
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.2f), slab.bounds.extents, new Vector3Comparer());
        // A figure cannot be described by a size alone; it needs a FigureBuild.
        Assert.Throws<ArgumentException>(() => new MeshDescription("Shapeless", MeshShape.Figure, Vector3.One));
    }

    [Fact]
    public void ShaderGlobalsAreKeptByNameAndClearedByTheResetHook()
    {
        Shader.SetGlobalFloat("_HouseForce", 0.25f);
        Shader.SetGlobalVector("_Wind", new Vector4(1f, 2f, 3f, 4f));

        Assert.Equal(0.25f, Shader.GetGlobalFloat("_HouseForce"));
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), Shader.GetGlobalVector("_Wind"));
        // The id from PropertyToID must reach the same value as the name.
        Assert.Equal(0.25f, Shader.GetGlobalFloat(Shader.PropertyToID("_HouseForce")));

        StaticState.ResetAll();

        // After the reset an unset global reads as zero, so a value from one test cannot colour
        // the next.
        Assert.Equal(0f, Shader.GetGlobalFloat("_HouseForce"));
    }

    [Fact]
    public void TheVisibilityPassAllocatesNothingOverTwoThousandRenderers()
    {
        Application.isHeadless = false;
        AddMainCamera(new Vector3(0f, 30f, -30f), Vector3.Zero);
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.red);
        var material = new Material(Shader.Find("Unit"));
        for (var i = 0; i < 2000; i++)
        {
            // Lays out 50 columns by 40 rows, 4 units apart: x runs from -100 to 96 and z from -80
            // to 76. That is wide enough for some renderers to fall outside the view.
            var renderer = AddRenderer(new Vector3(((i % 50) * 4f) - 100f, 0f, ((i / 50) * 4f) - 80f), material, MeshDescription.Sphere);
            renderer.SetPropertyBlock(block);
        }

        // Lets buffers grow and first-time work finish before counting begins, so that only the
        // steady cost is measured.
        Host.RunFrames(3);
        // Counts this thread only, so work on other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            RendererRegistry.UpdateVisibility();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var visible = 0;
        foreach (var renderer in RendererRegistry.renderers)
        {
            visible += renderer.isVisible ? 1 : 0;
        }

        // Both ends are excluded on purpose: a pass that did nothing, or marked everything
        // visible, would also allocate nothing but fails here.
        Assert.InRange(visible, 1, 1999);
    }

    private static Renderer[] Registered() => RendererRegistry.renderers.ToArray();

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Rotated bounds carry rounding error, so vectors closer than 1e-4 count as equal.
        /// </summary>
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        /// <summary>
        /// Values that compare equal must share a hash, and with a tolerance only a constant can
        /// promise that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }

    [Fact]
    public void ARendererWithRoomReservedTakesItsFirstBlockWithoutAllocating()
    {
        var block = new MaterialPropertyBlock();
        block.SetColor(Material.ColorProperty, Color.red);
        var reserved = AddRenderer(Vector3.Zero);
        // Must come before the first byte reading, since this is where room for one property is
        // set aside.
        reserved.ReservePropertyBlock(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        reserved.SetPropertyBlock(block);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Reading the colour back shows that the call stored the block and did not avoid
        // allocating by doing nothing.
        var read = new MaterialPropertyBlock();
        reserved.GetPropertyBlock(read);
        Assert.Equal(Color.red, read.GetColor(Material.ColorProperty));
    }
}
