using System.Numerics;

namespace Throng.Engine.Scenes;

/// <summary>
/// World placements of transforms read one after another. PERF: pooled objects share one
/// parent, so its world placement is worked out once per run of siblings instead of once per
/// child. The arithmetic is the transform's own, so the result matches what the transform
/// reports to the last bit.
/// </summary>
public struct ParentPlacement
{
    private Transform? _parent;
    private Vector3 _position;
    private Quaternion _rotation;
    private Vector3 _scale;

    public void Place(Transform transform, out Vector3 position, out Quaternion rotation)
    {
        var ownParent = transform.parent;
        if (ownParent == null)
        {
            position = transform.localPosition;
            rotation = transform.localRotation;
            return;
        }

        if (ownParent != _parent)
        {
            _parent = ownParent;
            _position = ownParent.position;
            _rotation = ownParent.rotation;
            _scale = ownParent.lossyScale;
        }

        position = _position + Vector3.Transform(transform.localPosition * _scale, _rotation);
        rotation = _rotation * transform.localRotation;
    }
}
