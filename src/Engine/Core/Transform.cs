/*
 * Stores a pose relative to the parent and derives world values from it by climbing the parent
 * chain. The world matrix is cached: changing a local value marks this transform and its subtree
 * dirty, and the next read rebuilds what it needs. World setters convert to local values and go
 * through the local setters, so the marking happens there. SetParent relinks both sides of the
 * tree, then tells the GameObject, which updates its scene membership and active state.
 */
using System.Numerics;
using CheckpointRush.Engine.Mathematics;

namespace CheckpointRush.Engine.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World values are
/// derived on demand and cached until this transform or an ancestor changes.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// Valid only while _dirty is false.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _dirty = true;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        // The hook comes last because an override reads the new LocalPosition, as RectTransform
        // does to update its anchored position.
        set { _localPosition = value; MarkDirty(); OnLocalPositionSet(); }
    }

    /// <summary>Runs after the local position was set from outside (also through <see cref="Position"/>).</summary>
    private protected virtual void OnLocalPositionSet() { }

    /// <summary>Moves the origin without <see cref="OnLocalPositionSet"/>: for layout, which derives it.</summary>
    internal void SetLocalPositionFromLayout(Vector3 value)
    {
        // An unchanged position keeps the cached matrices of the whole subtree.
        if (value == _localPosition)
            return;
        _localPosition = value;
        MarkDirty();
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_dirty)
            {
                // Vectors are rows here, so the factors apply left to right: scale, rotation,
                // translation, then the parent. With scale 2, no rotation and position (5,0,0),
                // local (1,0,0) lands at (7,0,0) in the parent's space.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                // Reading the parent's matrix rebuilds dirty ancestors as well, so a clean
                // transform has clean ancestors. The early return in MarkDirty depends on this.
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
                _dirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix that cannot be inverted, such as one with a zero scale on an axis, gives the
    /// identity, so points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : LocalToWorldMatrix.Translation;
        // Under an unrotated parent at (10,0,0) with scale 2, world (14,0,0) is stored as local
        // (2,0,0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        // Built from rotations alone rather than taken from the matrix, so scale does not distort
        // it. The right factor applies first: local, then parent.
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    /// <summary>Scale relative to the world, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>
    /// Applies rotation only, so position and scale do not affect a direction and its length is
    /// kept.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Multiplying on the right turns about the transform's own axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Mathematics.Rotation.Euler(eulerDegrees);

    public void LookAt(Vector3 worldPoint) => Forward = worldPoint - Position;

    /// <summary>Moves under a new parent; keeps the world pose when <paramref name="worldPositionStays"/>.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        // Starting at the new parent itself also catches an object parented to itself. A cycle
        // would make Root and the world getters climb forever.
        for (var p = parent; p is not null; p = p._parent)
            if (p == this)
                throw new InvalidOperationException($"{Name} cannot become a child of its own descendant {parent!.Name}.");

        // The world pose must be read before relinking, because these getters go through _parent.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Local scale is world scale over parent scale: 6 under a parent of 2 becomes 3. The
            // field is written directly; the setters below mark the matrix dirty.
            _localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            Rotation = worldRot;
            Position = worldPos;
        }
        // Needed when the world pose is not kept: the local values are the same, but the new
        // parent gives them another world matrix.
        MarkDirty();
        // Comes last because it may run enable or disable hooks, which should see the finished
        // link and pose.
        GameObject.OnParentChanged(oldParent);
    }

    /// <summary>Moves this transform to the given position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        _parent._children.Remove(this);
        // The limit is the count after removal, so moving one of three children to index 5 clamps
        // to 2, the end.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// A root with no scene reports 0.
    /// </summary>
    public int GetSiblingIndex() => _parent is null ? GameObject.Scene?.RootIndexOf(GameObject) ?? 0 : _parent._children.IndexOf(this);

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Empty parts are dropped, so "/a//b" equals "a/b" and an empty path returns this
        // transform. Each part takes the first direct child of that name, active or not, without
        // trying later siblings of the same name.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// True for the transform itself as well as for its ancestors.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// A divisor of nearly zero returns a unchanged, which keeps infinities and NaN out of the
    /// local scale when the parent is flattened.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        if (_dirty)
            return; // children are already dirty: they were marked when this became dirty
        _dirty = true;
        foreach (var c in _children)
            c.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        // Clearing the flag gets past the early return in MarkDirty, so the walk carries on into
        // this child's subtree.
        _dirty = false; // force the walk even if we were clean
        MarkDirty();
    }

    /// <summary>
    /// Edits the parent's list only; the child's own parent reference stays and OnParentChanged is
    /// not called.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);
}
