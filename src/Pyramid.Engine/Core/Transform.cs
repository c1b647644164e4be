/*
 * Holds an object's place in the hierarchy as local position, rotation and scale, and derives
 * world values from them on demand. Changes push down: each setter ends in MarkDirty, which flags
 * the whole subtree. Reads pull up: WorldMatrix rebuilds only when flagged, asking its parent for
 * its matrix first. SetParent keeps Parent and the parent's child list in step, then reports the
 * move to the GameObject.
 */
using System.Numerics;

namespace Pyramid.Engine.Core;

/// <summary>
/// Position, rotation and scale relative to the parent. Euler angles are degrees, applied Z, then X,
/// then Y. The euler angles last set are kept as given, so a value written as 90 reads back as 90.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    /// <summary>
    /// Kept beside localRotation, since a quaternion can't tell -90 from 270 degrees; both rotation
    /// setters must write the two together.
    /// </summary>
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    /// <summary>
    /// While this is false, worldMatrix matches the current local values and those of all
    /// ancestors, so any write to a local field or to Parent must be followed by MarkDirty.
    /// </summary>
    private bool worldDirty = true;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Bumped on every change of this transform or an ancestor; the renderer uses it to skip work.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            // Angles derived this way come back within [0, 360), so a rotation of -90 degrees
            // about Y reads as 270.
            localEuler = MathUtil.ToEulerDegrees(localRotation);
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set
        {
            localEuler = value;
            localRotation = MathUtil.FromEulerDegrees(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// System.Numerics transforms row vectors, so the leftmost factor acts first: scale, then
    /// rotation, then translation. WorldMatrix puts the parent's matrix on the right for the same
    /// reason.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                worldMatrix = Parent is null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                worldDirty = false;
            }

            return worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            // The parent's inverse takes the world point into the parent's space: with an
            // unrotated, unscaled parent at (10, 0, 0), a value of (12, 0, 0) is stored as (2, 0,
            // 0).
            Matrix4x4.Invert(Parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        // Quaternion products run the other way from the matrices: the right factor acts first, so
        // the parent stands on the left. Built from rotations alone, the result is untouched by
        // scale.
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as euler degrees; the kept local angles when nothing above rotates.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            // The comparison is exact, so one ancestor with any other quaternion switches to
            // converted angles. With none, a local -90 reads back as -90 rather than 270.
            for (var p = Parent; p is not null; p = p.Parent)
            {
                if (p.localRotation != Quaternion.Identity)
                {
                    return MathUtil.ToEulerDegrees(Rotation);
                }
            }

            return localEuler;
        }
    }

    public Vector3 Forward => Vector3.Transform(new Vector3(0, 0, 1), Rotation);

    public Vector3 Right => Vector3.Transform(new Vector3(1, 0, 0), Rotation);

    public Vector3 Up => Vector3.Transform(new Vector3(0, 1, 0), Rotation);

    public Vector3 LossyScale
    {
        get
        {
            // Multiplies scales axis by axis up the chain, leaving rotations out: 3 under a parent
            // of 2 gives 6 on that axis.
            var s = localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                s *= p.localScale;
            }

            return s;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>
    /// Looks at direct children only and returns the first match in child order, active or not.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>True when this is <paramref name="ancestor"/> or lies below it at any depth.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public void SetParent(Transform? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent)
        {
            return;
        }

        // Walks up from the new parent before anything is changed. A cycle would make the
        // recursive WorldMatrix, Path and MarkDirty run without end.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant.");
            }
        }

        // Both must be read before Parent changes, because they are computed through the old
        // parent.
        var world = WorldMatrix;
        var worldRotation = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorldPosition)
        {
            var parentMatrix = parent?.WorldMatrix ?? Matrix4x4.Identity;
            Matrix4x4.Invert(parentMatrix, out var inverse);
            // Writes the field directly; the LocalRotation setter on the next line and the final
            // MarkDirty flag the subtree. localScale stays as it was, so the world scale can
            // change under the new parent.
            localPosition = Vector3.Transform(world.Translation, inverse);
            LocalRotation = parent is null ? worldRotation : Quaternion.Inverse(parent.Rotation) * worldRotation;
        }

        MarkDirty();
        GameObject.OnParentChanged();
    }

    // The loader links objects before any of them is live; no hooks run.
    internal void SetParentDuringBuild(Transform parent)
    {
        Parent = parent;
        parent.children.Add(this);
        MarkDirty();
    }

    /// <summary>The path from the root, names joined by '/'.</summary>
    public string Path
    {
        get
        {
            if (Parent is null)
            {
                return GameObject.Name;
            }

            return Parent.Path + "/" + GameObject.Name;
        }
    }

    /// <summary>
    /// Descends even into children that are already flagged, because their Version has to rise on
    /// each change for a reader comparing versions to notice it.
    /// </summary>
    private void MarkDirty()
    {
        worldDirty = true;
        Version++;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }
}
