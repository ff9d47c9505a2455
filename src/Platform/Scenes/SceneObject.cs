using System.Numerics;
using TarnuChess.Platform.Math;

namespace TarnuChess.Platform.Scenes;

/// <summary>
/// A named node of the scene: a place in the hierarchy, a pose relative to its parent and a set of
/// components. World space has +y up and +z forward; <see cref="LocalToWorld"/> uses the
/// System.Numerics row-vector convention (<c>Vector3.Transform(p, LocalToWorld)</c>). A host draws the
/// components of objects that are <see cref="ActiveInHierarchy"/> with their <see cref="LocalToWorld"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private SceneObject? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>Render and ray-cast layer, 0..31.</summary>
    public int Layer { get; set; }

    public SceneObject? Parent => parent;

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public SceneObject GetChild(int index) => children[index];

    public IReadOnlyList<Component> Components => components;

    /// <summary>Set once removal has been asked for; the object stops taking part in the frame at once
    /// and leaves the hierarchy before the next frame.</summary>
    public bool IsRemoved { get; internal set; }

    internal bool IsGone { get; set; }

    // ----- activity -----

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy && !IsRemoved;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && (parent is null || parent.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b) b.RefreshLive();
        for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
    }

    // ----- hierarchy -----

    /// <summary>"Canvas/A/MainMenu": the names from the root down, without a leading slash.</summary>
    public string Path => parent is null ? Name : parent.Path + "/" + Name;

    public int SiblingIndex
    {
        get
        {
            var list = parent is null ? Scene.RootList : parent.children;
            return list.IndexOf(this);
        }
    }

    public void SetSiblingIndex(int index)
    {
        var list = parent is null ? Scene.RootList : parent.children;
        list.Remove(this);
        list.Insert(System.Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the root). With
    /// <paramref name="keepWorldPose"/> the object stays where it is in the world and its local pose is
    /// recomputed; without it the local pose is kept and the object moves with its new parent.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent) return;
        if (newParent is not null)
        {
            if (newParent.Scene != Scene) throw new InvalidOperationException("Objects of different scenes cannot be joined.");
            for (var p = newParent; p is not null; p = p.parent)
                if (p == this) throw new InvalidOperationException("An object cannot become a child of itself or its descendants.");
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        (parent is null ? Scene.RootList : parent.children).Remove(this);
        parent = newParent;
        (parent is null ? Scene.RootList : parent.children).Add(this);
        if (keepWorldPose)
        {
            localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
        }
        MarkDirty();
        RefreshActive();
    }

    internal void AttachChildAtLoad(SceneObject child)
    {
        child.parent = this;
        children.Add(child);
    }

    /// <summary>The direct child with this name, or null.</summary>
    public SceneObject? FindChild(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.IsRemoved && name.SequenceEqual(c.Name)) return c;
        }
        return null;
    }

    /// <summary>Follows a relative path such as "Group1/PrivacyBtn"; inactive objects are found too.</summary>
    public SceneObject? Find(ReadOnlySpan<char> path)
    {
        SceneObject? node = this;
        while (node is not null && path.Length > 0)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            node = node.FindChild(part);
            path = slash < 0 ? [] : path[(slash + 1)..];
        }
        return node;
    }

    public bool IsChildOf(SceneObject other)
    {
        for (var p = parent; p is not null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    // ----- pose -----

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
            localRotation = value;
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

    /// <summary>Local rotation as Euler angles in degrees, each 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    /// <summary>World scale, taken axis by axis (exact unless a parent is both rotated and scaled unevenly).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Turns the object about its own axes (degrees).</summary>
    public void RotateLocal(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(localRotation * MathUtil.FromEuler(eulerDegrees));

    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    private static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X != 0f ? a.X / b.X : a.X, b.Y != 0f ? a.Y / b.Y : a.Y, b.Z != 0f ? a.Z / b.Z : a.Z);

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("The component already belongs to an object.");
        components.Add(component);
        component.Attach(this);
        Scene.OnComponentAdded(component);
        if (component is Behaviour b) b.RefreshLive();
        return component;
    }

    internal void AddCopiedComponent(Component component) => components.Add(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsRemoved) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of this type on this object or a descendant (depth first), inactive ones included.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GetComponentInChildren<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first component of this type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsRemoved) results.Add(t);
        for (int i = 0; i < children.Count; i++) children[i].GetComponentsInChildren(results);
    }

    /// <summary>Asks for a component's removal; it takes effect before the next frame.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.Owner != this) throw new InvalidOperationException("The component belongs to another object.");
        Scene.QueueRemoval(component);
    }

    internal void DetachComponent(Component component) => components.Remove(component);

    internal void DetachChild(SceneObject child) => children.Remove(child);

    internal List<Component> ComponentList => components;

    internal void CopyPoseAndStateFrom(SceneObject other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        activeSelf = other.activeSelf;
        Layer = other.Layer;
        worldDirty = true;
    }

    internal void SetActiveInHierarchyRaw(bool v) => activeInHierarchy = v;

    public override string ToString() => Path;
}
