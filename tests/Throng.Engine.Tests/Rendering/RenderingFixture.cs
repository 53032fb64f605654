/*
 * Gives each rendering test its own host, built in the constructor and closed in Dispose before
 * the base class cleans up. The static builders create objects in the running engine, so they rely
 * on that host already existing.
 */
using System.Numerics;
using Throng.Engine.Hosting;
using Throng.Engine.Rendering;

namespace Throng.Engine.Tests.Rendering;

/// <summary>A fresh headless host plus small builders for cameras and renderers.</summary>
public abstract class RenderingFixture : CleanStateTest
{
    protected RenderingFixture() => Host = BuildHost();

    protected EngineHost Host { get; }

    public override void Dispose()
    {
        Host.Dispose();
        base.Dispose();
    }

    protected static Camera AddMainCamera(Vector3 position, Vector3 lookAt)
    {
        var gameObject = new GameObject("camera") { tag = Camera.MainCameraTag };
        gameObject.transform.position = position;
        // The position must be set first, because the direction to lookAt is measured from it.
        gameObject.transform.LookAt(lookAt);
        return gameObject.AddComponent<Camera>();
    }

    protected static MeshRenderer AddRenderer(Vector3 position, Material? material = null, MeshDescription? mesh = null)
    {
        var gameObject = new GameObject("body");
        gameObject.transform.position = position;
        var renderer = gameObject.AddComponent<MeshRenderer>();
        // Callers that omit the mesh get a unit box; an omitted material stays null.
        renderer.mesh = mesh ?? MeshDescription.Box;
        renderer.sharedMaterial = material;
        return renderer;
    }
}
