/*
 * Renders small made-up figures to textures through the desktop backend and compares the pixels
 * between poses. Figure builds a mesh from the shared post and a given limb, and Draw wraps it in
 * a prefab, has the backend render it and reads the texture back as a Picture. Drawing needs the
 * backend and its host alive, while the comparisons run on copies after both are gone.
 */
using System.Numerics;
using Raylib_cs;
using Throng.Engine.Desktop;
using Throng.Engine.Hosting;
using Throng.Engine.Rendering;

namespace Throng.Desktop.Tests;

/// <summary>The backend draws figures it has never heard of, in whatever pose the game sets.</summary>
[Collection(InThisProcess.Name)]
public sealed class PosedFigureTests
{
    private static readonly FigurePart _post = new(new Vector3(0f, 0.8f, 0f), new Vector3(0.2f, 0.8f, 0.2f));

    // A tall post with one long limb hanging from its top; in the raised pose the limb points out sideways.
    private static readonly FigurePart _limb = new(new Vector3(0.35f, 1.5f, 0f), new Vector3(0.08f, 0.6f, 0.08f), Hangs: true, Swing: 1f, Raises: true);

    [WindowFact]
    public void ARaisedPoseShowsOnlyOnAFigureThatHasAPartToRaise()
    {
        // The two figures differ only in Raises, apart from their names, so a difference in
        // outcome comes from that flag.
        var canRaise = Figure("CanRaise", _limb);
        var cannot = Figure("Cannot", _limb with { Raises = false });

        Picture[] pictures;
        using (var backend = new DesktopBackend(new DesktopOptions()))
        using (new EngineHost(new HostOptions(), backend))
        {
            pictures =
            [
                Draw(backend, canRaise, FigurePose.Standing),
                Draw(backend, canRaise, FigurePose.ArmRaised),
                Draw(backend, cannot, FigurePose.Standing),
                Draw(backend, cannot, FigurePose.ArmRaised),
            ];
        }

        StaticState.ResetAll();

        // A blank picture is all one colour and has a share of 1, so the upper limit proves that
        // something was drawn.
        Assert.InRange(pictures[0].MostCommonShare(), 0.5, 0.99);
        Assert.True(pictures[0].DifferingShare(pictures[1]) > 0.005, $"raising the limb changed {pictures[0].DifferingShare(pictures[1]):P2} of the picture");
        // Exactly zero is asked for, so the two renders must match pixel for pixel.
        Assert.Equal(0, pictures[2].DifferingShare(pictures[3]));
    }

    private static MeshDescription Figure(string name, FigurePart limb) =>
        new(name, new FigureBuild([_post, limb], 1f, 30f, 90f, 1f), new Bounds(new Vector3(0f, 1f, 0f), new Vector3(1f)));

    private static Picture Draw(DesktopBackend backend, MeshDescription mesh, FigurePose pose)
    {
        // Mesh name and pose together, as in "CanRaise_ArmRaised", give each of the four pictures
        // its own key for the lookup below.
        var name = $"{mesh.Name}_{pose}";
        var template = new Prefab(name, () =>
        {
            var body = new GameObject(name).AddComponent<SkinnedMeshRenderer>();
            body.mesh = mesh;
            body.pose = pose;
            return body.gameObject;
        });
        backend.RenderSkinPictures(template, name, null, new Throng.Engine.Maths.Color(0.9f, 0.2f, 0.2f));
        Assert.True(backend.SkinPictures.TryGet(name, out var texture));
        var image = Raylib.LoadImageFromTexture(texture);
        var picture = Picture.FromImage(image);
        // FromImage has copied the colours into a managed array, so the native image can go.
        Raylib.UnloadImage(image);
        return picture;
    }
}
