/*
 * Holds the parent and child links of the scene graph and turns local position, rotation and scale
 * into world values. Setters only mark the node and its descendants dirty; reading Position,
 * LocalToWorld or a point conversion calls Refresh, which brings the ancestors up to date first.
 * EulerZ and LossyScale bypass that cache and walk up the parents on each read. SetParent keeps
 * both ends of the link, the scene's root list and the active state in step, so links should
 * change through it.
 */
using System.Numerics;

namespace HexPop.Runtime;

/// <summary>
/// Position, z rotation and scale of a scene object relative to its parent, with children in sibling order.
/// World values are cached and recomputed only after a change above or at this node.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localEulerZ;
    private Vector3 _localScale = Vector3.One;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    /// <summary>
    /// While this is set, the cached world values are stale and every descendant is dirty too. It
    /// starts true so that the first read computes them.
    /// </summary>
    private bool _dirty = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The children in sibling order. Do not modify while iterating.</summary>
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalEulerZ
    {
        get => _localEulerZ;
        set
        {
            _localEulerZ = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return new Vector3(_world.M31, _world.M32, _worldZ);
        }
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
                return;
            }

            // The parent's inverse turns the world point into a local one, so the setter stores
            // only local values.
            var local = Parent.InverseTransformPoint(value);
            LocalPosition = local;
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float EulerZ
    {
        // Angles are added without wrapping: a parent at 350 and a local 20 give 370.
        get => Parent == null ? _localEulerZ : Parent.EulerZ + _localEulerZ;
        set => LocalEulerZ = Parent == null ? value : value - Parent.EulerZ;
    }

    /// <summary>Product of the scales up the chain (rotation ignored), as engines report it.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix3x2 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var p = Vector2.Transform(new Vector2(local.X, local.Y), _world);
        // Z is a plain offset added up the chain; neither rotation nor scale affects it.
        return new Vector3(p, _worldZ + local.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        // A scale of 0 on X or Y has no inverse. The zero result makes the Position setter place a
        // child at its parent's origin.
        if (!Matrix3x2.Invert(_world, out var inv))
        {
            return Vector3.Zero;
        }

        var p = Vector2.Transform(new Vector2(world.X, world.Y), inv);
        return new Vector3(p, world.Z - _worldZ);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // A loop in the parent links would keep the upward walks, such as ActiveInHierarchy, from
        // ending.
        if (parent == this || (parent != null && parent.IsChildOf(this)))
        {
            throw new InvalidOperationException("A transform cannot be parented to itself or its descendant.");
        }

        if (parent == Parent)
        {
            return;
        }

        // World place, turn and active state must be read while the old parent is still linked.
        var worldPos = Position;
        var worldZ = EulerZ;
        var wasActive = SceneObject.ActiveInHierarchy;
        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            // Has to run before MoveToScene replaces Scene, or the entry would be sought in the
            // new scene's root list.
            SceneObject.Scene?.RemoveRoot(SceneObject);
        }

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        else
        {
            SceneObject.Scene?.AddRoot(SceneObject);
        }

        // Keeps world position and rotation but not scale: LocalScale is unchanged, so under a
        // parent of scale 2 the object doubles in size.
        if (worldPositionStays)
        {
            Position = worldPos;
            EulerZ = worldZ;
        }
        else
        {
            MarkDirty();
        }

        SceneObject.OnHierarchyActiveChanged(wasActive);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = Parent; t != null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public int GetSiblingIndex()
    {
        var list = Parent?._children ?? SceneObject.Scene?.RootTransforms;
        return list?.IndexOf(this) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children ?? SceneObject.Scene?.RootTransforms;
        if (list == null)
        {
            return;
        }

        list.Remove(this);
        // The count is taken after the removal. With three siblings, int.MaxValue clamps to 2,
        // which appends to the remaining two.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of child names ("Top/Gold/Text").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "/Top//Gold" equals "Top/Gold", and a path with no names
            // returns this transform.
            if (part.Length == 0)
            {
                continue;
            }

            Transform? next = null;
            foreach (var child in current._children)
            {
                // The first sibling with the name is taken, active or not, and a later one of the
                // same name is not tried if the rest of the path fails.
                if (child.SceneObject.Name == part)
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

    /// <summary>
    /// Unlinks from the parent only; children stay attached, and a root's entry in its scene is
    /// left alone.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
    }

    private void MarkDirty()
    {
        // Stopping here is sound because a dirty node's descendants are already dirty. Refresh
        // preserves this by cleaning the parent before the child.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // Row vectors apply the factors left to right: scale, turn, move. With scale 2, 90 degrees
        // and position (3, 0), the point (1, 0) goes to (2, 0), (0, 2), then (3, 2).
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(_localEulerZ * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (Parent != null)
        {
            // Reading LocalToWorld refreshes the parent, so its _worldZ on the next line is
            // current; swapping the two could use a stale depth.
            _world = local * Parent.LocalToWorld;
            _worldZ = Parent._worldZ + _localPosition.Z;
        }
        else
        {
            _world = local;
            _worldZ = _localPosition.Z;
        }

        _dirty = false;
    }
}
