using System.Numerics;
using Gorge.Platform.Mathematics;

namespace Gorge.Platform.Core;

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy.
/// World values are cached and recomputed only after this transform or a parent changed.
/// Frame: x right, y up, z forward.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new(0);
    private bool roomMadeForSpares;

    // The children's count beside the flags Invalidate reads: a leaf (most transforms of a skeleton) is then dirtied
    // without reaching into its child list.
    private int childCountValue;
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Transform? parentValue;

    private bool worldDirty = true;
    private bool inverseDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    /// <summary>Grows each time this transform's world placement may have changed (physics sync reads it).</summary>
    internal int version;

    // The flag this transform clears as its version grows: the physics sync passes over bodies whose flag is set.
    internal StillFlags? stillFlags;
    internal int stillIndex;

    internal Transform()
    {
    }

    public Transform? parent
    {
        get => parentValue;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentValue is not null)
            {
                t = t.parentValue;
            }

            return t;
        }
    }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            Invalidate();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            Invalidate();
        }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRotationValue);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return localToWorld.Translation;
        }

        set
        {
            localPositionValue = parentValue is null ? value : parentValue.InverseTransformPoint(value);
            Invalidate();
        }
    }

    public Quaternion rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }

        set
        {
            var v = Quaternion.Normalize(value);
            localRotationValue = parentValue is null ? v : Quaternion.Normalize(Quaternion.Inverse(parentValue.rotation) * v);
            Invalidate();
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>The world scale (product of the scales up the hierarchy; skew is ignored).</summary>
    public Vector3 lossyScale
    {
        get
        {
            EnsureWorld();
            return worldScale;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (inverseDirty)
            {
                Matrix4x4.Invert(localToWorld, out worldToLocal);
                inverseDirty = false;
            }

            return worldToLocal;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitX, value);
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// Makes room for <paramref name="spares"/> more children the first time copies made ahead come under this
    /// transform (or <paramref name="now"/>), and again whenever it is full, so that parenting them allocates nothing.
    /// In between a count that grew is left alone: spares made since (the next city's, built behind the game-over
    /// panel) seldom come here.
    /// </summary>
    internal void MakeRoomForSpares(int spares, bool now = false)
    {
        if (now || !roomMadeForSpares || children.Count == children.Capacity)
        {
            roomMadeForSpares = true;
            children.EnsureCapacity(children.Count + spares);
        }
    }

    public int GetSiblingIndex() => parentValue is null ? 0 : parentValue.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentValue is null)
        {
            return;
        }

        var list = parentValue.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by "/"-separated path of child names ("Expbar/Level"), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (part.SequenceEqual(child.gameObject.name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
            if (slash < 0)
            {
                return current;
            }

            start = slash + 1;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parentValue)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept
    /// (local values change); otherwise the local values are kept. A null parent makes it a root of its scene.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentValue))
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent {name} under its own descendant {newParent.name}.");
        }

        var worldPos = position;
        var worldRot = rotation;
        var worldScl = lossyScale;

        var oldScene = gameObject.scene;
        if (parentValue is not null)
        {
            parentValue.RemoveChild(this);
        }
        else
        {
            oldScene?.RemoveRoot(gameObject);
        }

        parentValue = newParent;
        var newScene = newParent is null ? (oldScene ?? null) : newParent.gameObject.scene;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            newParent.childCountValue = newParent.children.Count;
        }
        else
        {
            newScene ??= Engine.CreationScene;
            newScene?.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            localPositionValue = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotationValue = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(SafeDiv(worldScl.X, parentScale.X), SafeDiv(worldScl.Y, parentScale.Y), SafeDiv(worldScl.Z, parentScale.Z));
        }

        Invalidate();
        Engine.SetSceneRecursive(gameObject, newScene);
        Engine.RefreshActiveState(gameObject);
    }

    /// <summary>Unparents every child (each keeps its world placement).</summary>
    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--)
        {
            children[i].SetParent(null, true);
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 localPos, Quaternion localRot)
    {
        localPositionValue = localPos;
        localRotationValue = Quaternion.Normalize(localRot);
        Invalidate();
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Rotates a direction from local to world (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector from local to world with rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    /// <summary>Turns the forward axis toward a world point.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - position;
        if (direction.LengthSquared() > 1e-12f)
        {
            rotation = Rotation.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    /// <summary>Rotates by Euler angles in degrees, about local axes (Self) or world axes (World).</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var delta = Rotation.Euler(eulers);
        if (relativeTo == Space.Self)
        {
            localRotation = localRotationValue * delta;
        }
        else
        {
            rotation = delta * rotation;
        }
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
        {
            localRotation = localRotationValue * Rotation.AngleAxis(angle, axis);
        }
        else
        {
            rotation = Rotation.AngleAxis(angle, axis) * rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Rotation.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    /// <summary>Moves by a vector given in local axes (Self) or world axes (World).</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Enumerates the direct children without allocating.</summary>
    public List<Transform>.Enumerator GetEnumerator() => children.GetEnumerator();

    internal List<Transform> Children => children;

    internal void RemoveChild(Transform child)
    {
        children.Remove(child);
        childCountValue = children.Count;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void Invalidate()
    {
        version++;
        stillFlags?.Clear(stillIndex);
        if (worldDirty)
        {
            // Children of a dirty transform are dirty already.
            return;
        }

        worldDirty = true;
        inverseDirty = true;
        for (int i = 0; i < childCountValue; i++)
        {
            children[i].Invalidate();
        }
    }

    private void EnsureWorld()
    {
        if (!worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
        if (parentValue is null)
        {
            localToWorld = local;
            worldRotation = localRotationValue;
            worldScale = localScaleValue;
        }
        else
        {
            localToWorld = local * parentValue.localToWorldMatrix;
            worldRotation = Quaternion.Normalize(parentValue.worldRotation * localRotationValue);
            worldScale = parentValue.worldScale * localScaleValue;
        }

        worldDirty = false;
        inverseDirty = true;
    }
}
