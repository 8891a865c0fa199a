using System.Numerics;

namespace Vantorra.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are derived
/// from the chain of parents and cached until something in the chain changes.
/// </summary>
public sealed class Transform
{
    private Vec3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vec3 localScale = Vec3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;
    private int version;
    // the world inverse and world rotation as last worked out, and the version they belong to:
    // bodies written back under one parent share it, and the chain of parents is walked once
    private Matrix4x4 worldInverse;
    private int inverseVersion = int.MinValue;
    private Quaternion worldRotation;
    private int rotationVersion = int.MinValue;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Grows whenever this transform's world matrix may have changed (for cheap change checks).</summary>
    public int Version { get { EnsureWorld(); return version; } }

    public Vec3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vec3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (z applied first, then x, then y).</summary>
    public Vec3 LocalEulerAngles
    {
        get => QuaternionToEuler(localRotation);
        set { localRotation = EulerToQuaternion(value); MarkDirty(); }
    }

    /// <summary>Rotation about the view axis in degrees, for the common 2D case.</summary>
    public float LocalAngle
    {
        get => LocalEulerAngles.Z;
        set { var e = LocalEulerAngles; e.Z = value; LocalEulerAngles = e; }
    }

    public Matrix4x4 LocalToWorld { get { EnsureWorld(); return worldMatrix; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            EnsureWorld();
            if (inverseVersion != version)
            {
                Matrix4x4.Invert(worldMatrix, out worldInverse);
                inverseVersion = version;
            }
            return worldInverse;
        }
    }

    public Vec3 Position
    {
        get { EnsureWorld(); return worldMatrix.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent is null) return localRotation;
            // only a clean transform's version tells that nothing above it changed since
            if (worldDirty) return Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.Rotation));
            if (rotationVersion != version)
            {
                worldRotation = Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.Rotation));
                rotationVersion = version;
            }
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    public Vec3 EulerAngles
    {
        get => QuaternionToEuler(Rotation);
        set => Rotation = EulerToQuaternion(value);
    }

    /// <summary>World rotation about the view axis in degrees.</summary>
    public float Angle
    {
        get => EulerAngles.Z;
        set { var e = EulerAngles; e.Z = value; EulerAngles = e; }
    }

    /// <summary>World scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vec3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vec3 Right => Vec3.Normalize(TransformDirection(Vec3.UnitX));
    public Vec3 Up => Vec3.Normalize(TransformDirection(Vec3.UnitY));
    public Vec3 Forward => Vec3.Normalize(TransformDirection(Vec3.UnitZ));

    public Vec3 TransformPoint(Vec3 local) => Vec3.Transform(local, LocalToWorld);
    public Vec3 TransformPoint(Vec2 local) => Vec3.Transform(new Vec3(local, 0f), LocalToWorld);
    public Vec3 InverseTransformPoint(Vec3 world) => Vec3.Transform(world, WorldToLocal);
    public Vec3 TransformDirection(Vec3 local) => Vec3.Transform(local, Rotation);
    public Vec3 InverseTransformDirection(Vec3 world) => Vec3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>A vector through rotation and scale, without translation.</summary>
    public Vec3 TransformVector(Vec3 local) => Vec3.TransformNormal(local, LocalToWorld);

    public void SetLocalPositionAndRotation(Vec3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetPositionAndRotation(Vec3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// Sets the world position and rotation in one change: the same local values as setting
    /// <see cref="Position"/> and then <see cref="Rotation"/>, with the parent's inverse and
    /// rotation read once.
    /// </summary>
    internal void SetWorldPose(Vec3 position, Quaternion rotation)
    {
        if (parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, Quaternion.Inverse(parent.Rotation)));
        }
        MarkDirty();
    }

    public void Translate(Vec3 delta) => Position += delta;

    /// <summary>Turns the object by Euler degrees about its own axes.</summary>
    public void Rotate(Vec3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(EulerToQuaternion(eulerDegrees), localRotation);

    /// <summary>
    /// Puts this transform under <paramref name="newParent"/> (null: the scene root). With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"cannot parent \"{Name}\" under its own descendant");

        Vec3 wp = default; Quaternion wr = default; Vec3 ws = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        bool wasActive = GameObject.ActiveInHierarchy;
        parent?.GameObject.HierarchyChanged();
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        parent?.GameObject.HierarchyChanged();
        GameObject.OnParentChanged(wasActive);

        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vec3.One;
            localScale = new Vec3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            localRotation = parent is null ? wr : Quaternion.Normalize(Quaternion.Concatenate(wr, Quaternion.Inverse(parent.Rotation)));
            localPosition = parent is null ? wp : parent.InverseTransformPoint(wp);
        }
        MarkDirty();
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>A direct or deeper child by name; "a/b" walks a path.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The first descendant (depth first) with this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    internal void DetachChild(Transform child)
    {
        children.Remove(child);
        GameObject.HierarchyChanged();
    }

    private void MarkDirty()
    {
        if (worldDirty) { version++; return; }
        worldDirty = true;
        version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    // the check inlines into the many readers; the rebuild stays out of line
    private void EnsureWorld()
    {
        if (worldDirty) BuildWorld();
    }

    private void BuildWorld()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        worldMatrix = parent is null ? local : local * parent.LocalToWorld;
        worldDirty = false;
    }

    // Euler convention: rotate about z, then x, then y (all in degrees).
    public static Quaternion EulerToQuaternion(Vec3 e)
    {
        float d = MathUtil.Deg2Rad;
        return Quaternion.CreateFromYawPitchRoll(e.Y * d, e.X * d, e.Z * d);
    }

    public static Vec3 QuaternionToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // m is the transpose of the column-vector matrix R = Ry·Rx·Rz
        float sx = -m.M32;
        float x, y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            x = MathF.Asin(sx);
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // gimbal lock: fold z into y
            x = MathF.CopySign(MathF.PI / 2f, sx);
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        float r = MathUtil.Rad2Deg;
        return new Vec3(MathUtil.NormalizeAngle(x * r), MathUtil.NormalizeAngle(y * r), MathUtil.NormalizeAngle(z * r));
    }

    public override string ToString() => $"Transform({Name})";
}
