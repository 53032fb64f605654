using System.Numerics;

namespace Throng.Engine.Scenes;

/// <summary>
/// Placement in the scene tree. Only local values are stored; world values are composed on
/// read. PERF: scene trees in this game are shallow (pools one level deep), so walking the
/// parent chain is cheaper than keeping dirty flags in sync.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform root => _parent == null ? this : _parent.root;

    public int childCount => _children.Count;

    public Vector3 localPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 localScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : _parent.rotation * _localRotation;
        set => _localRotation = _parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    /// <summary>Euler angles in degrees (x pitch, y yaw, z roll), applied as yaw, then pitch, then roll.</summary>
    public Vector3 eulerAngles
    {
        get => QuaternionAngles.ToEuler(rotation);
        set => rotation = QuaternionAngles.FromEuler(value);
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionAngles.ToEuler(_localRotation);
        set => localRotation = QuaternionAngles.FromEuler(value);
    }

    /// <summary>World +z of this transform.</summary>
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = QuaternionAngles.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Finds a direct child by name, or a descendant by a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.gameObject.name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent)
        {
            return;
        }

        for (var t = newParent; t != null; t = t._parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"Cannot parent \"{gameObject.name}\" under its own descendant.");
            }
        }

        var worldPosition = position;
        var worldRotation = rotation;
        var worldScale = lossyScale;
        var wasActive = gameObject.activeInHierarchy;

        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        SceneRuntime.OnParentChanged(gameObject, wasActive);

        if (worldPositionStays)
        {
            position = worldPosition;
            rotation = worldRotation;
            var parentScale = _parent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// <summary>
    /// As <see cref="SetPositionAndRotation(Vector3, Quaternion)"/>, for many siblings in a row:
    /// a root parent's placement is worked out once into <paramref name="parentPlacement"/> and
    /// reused while the parent stays where it was. Same arithmetic, so the same bits.
    /// </summary>
    internal void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation, ref ParentPlacement parentPlacement)
    {
        if (_parent == null)
        {
            _localPosition = worldPosition;
            _localRotation = Quaternion.Normalize(worldRotation);
        }
        else if (parentPlacement.TryTake(_parent))
        {
            _localPosition = parentPlacement.ToLocal(worldPosition);
            _localRotation = Quaternion.Normalize(parentPlacement.InverseRotation * worldRotation);
        }
        else
        {
            SetPositionAndRotation(worldPosition, worldRotation);
        }
    }

    /// <summary>As the <see cref="position"/> setter, with a kept parent placement as above.</summary>
    internal void SetPosition(Vector3 worldPosition, ref ParentPlacement parentPlacement)
    {
        if (_parent == null)
        {
            _localPosition = worldPosition;
        }
        else if (parentPlacement.TryTake(_parent))
        {
            _localPosition = parentPlacement.ToLocal(worldPosition);
        }
        else
        {
            position = worldPosition;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => position + Vector3.Transform(local * lossyScale, rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = lossyScale;
        var unrotated = Vector3.Transform(world - position, Quaternion.Inverse(rotation));
        return new Vector3(Divide(unrotated.X, scale.X), Divide(unrotated.Y, scale.Y), Divide(unrotated.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public void Translate(Vector3 offset) => position += offset;

    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * QuaternionAngles.FromEuler(eulerDegrees);

    public void LookAt(Vector3 worldTarget)
    {
        var direction = worldTarget - position;
        if (direction.LengthSquared() > 1e-12f)
        {
            rotation = QuaternionAngles.LookRotation(direction, Vector3.UnitY);
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    internal List<Transform> Children => _children;

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;

    /// <summary>
    /// A root transform's world placement and what placing a child under it needs, kept across
    /// a run of its children. PERF: writing 10,000 pooled agents back went through the parent's
    /// position, rotation, inverse rotation and scale once per agent; taken once per run of
    /// siblings the write-back is a handful of multiplications per agent.
    /// </summary>
    internal struct ParentPlacement
    {
        private Transform? _parent;
        private Vector3 _position;
        private Quaternion _rotation;
        private Vector3 _scale;

        public Quaternion InverseRotation { get; private set; }

        /// <summary>
        /// False for a parent that has a parent of its own (its placement is composed and may
        /// change without its own values changing); the caller then takes the general path.
        /// </summary>
        public bool TryTake(Transform parent)
        {
            if (parent._parent != null)
            {
                return false;
            }

            if (!ReferenceEquals(parent, _parent) || !SameBits(parent._localPosition, _position) || !SameBits(parent._localRotation, _rotation) || !SameBits(parent._localScale, _scale))
            {
                _parent = parent;
                _position = parent._localPosition;
                _rotation = parent._localRotation;
                _scale = parent._localScale;
                InverseRotation = Quaternion.Inverse(_rotation);
            }

            return true;
        }

        // Bit for bit, so a change only in the sign of a zero still counts as a change.
        private static bool SameBits(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

        private static bool SameBits(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

        private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

        /// <summary>What <see cref="InverseTransformPoint"/> of the kept parent gives.</summary>
        public readonly Vector3 ToLocal(Vector3 world)
        {
            var unrotated = Vector3.Transform(world - _position, InverseRotation);
            return new Vector3(Divide(unrotated.X, _scale.X), Divide(unrotated.Y, _scale.Y), Divide(unrotated.Z, _scale.Z));
        }
    }
}
