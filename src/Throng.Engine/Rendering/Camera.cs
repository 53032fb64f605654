using System.Runtime.InteropServices;

namespace Throng.Engine.Rendering;

/// <summary>
/// A perspective view of the scene. It looks along its transform's forward with its up as up, and
/// viewport x grows along its transform's right: the same left-handed reading the transforms use,
/// so the backend mirrors x when it hands the view to a right-handed library.
/// </summary>
public sealed partial class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    // Enable order is kept (unlike the renderer lists) so "the first main camera" is stable.
    private static readonly List<Camera> _enabled = [];

    private float? _aspect;

    static Camera() => StaticState.RegisterReset(Reset);

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            for (var i = 0; i < _enabled.Count; i++)
            {
                if (_enabled[i].CompareTag(MainCameraTag))
                {
                    return _enabled[i];
                }
            }

            return null;
        }
    }

    public static ReadOnlySpan<Camera> allCameras => CollectionsMarshal.AsSpan(_enabled);

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Width over height; follows the screen unless set.</summary>
    public float aspect
    {
        get => _aspect ?? (pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f);
        set => _aspect = value;
    }

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    public Color backgroundColor { get; set; } = new(0.12f, 0.14f, 0.17f);

    public static void Reset() => _enabled.Clear();

    public void ResetAspect() => _aspect = null;

    protected internal override void OnEnable() => _enabled.Add(this);

    protected internal override void OnDisable() => _enabled.Remove(this);
}
