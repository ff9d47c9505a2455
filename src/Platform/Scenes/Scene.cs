using TarnuChess.Platform.Physics;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Ui;

namespace TarnuChess.Platform.Scenes;

/// <summary>
/// A tree of named objects driven by a <see cref="GameLoop"/>. Objects are found by path from the roots,
/// copied from templates and removed between frames. The scene also keeps lists of the components a host
/// needs each frame (renderers, cameras, lights, lines, particles, canvases), so a host iterates those and
/// skips entries that are not <see cref="Component.IsActiveAndEnabled"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Behaviour> addedDuringWalk = [];
    private readonly List<SceneObject> objectRemovals = [];
    private readonly List<Component> componentRemovals = [];
    private readonly List<(SceneObject Obj, float At)> delayedRemovals = [];
    private bool walking;

    internal Scene(GameLoop loop, string name)
    {
        Loop = loop;
        Name = name;
    }

    public string Name { get; }

    public GameLoop Loop { get; }

    public IReadOnlyList<SceneObject> Roots => roots;

    internal List<SceneObject> RootList => roots;

    public RenderSettings RenderSettings { get; } = new();

    public List<MeshRenderer> MeshRenderers { get; } = [];
    public List<LineRenderer> LineRenderers { get; } = [];
    public List<ParticleSystem> ParticleSystems { get; } = [];
    public List<Camera> Cameras { get; } = [];
    public List<Light> Lights { get; } = [];
    public List<BoxCollider> Colliders { get; } = [];
    public List<Canvas> Canvases { get; } = [];

    private Camera? mainCamera;

    /// <summary>The camera that draws to the screen and that taps are cast from: the one set here, else the
    /// first active camera without a render-texture target.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (mainCamera is not null && !mainCamera.IsRemoved) return mainCamera;
            foreach (var c in Cameras)
                if (c.IsActiveAndEnabled && c.TargetTexture is null) return c;
            return null;
        }
        set => mainCamera = value;
    }

    // ----- objects -----

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name);
        if (parent is null) roots.Add(o);
        else
        {
            if (parent.Scene != this) throw new InvalidOperationException("The parent belongs to another scene.");
            parent.AttachChildAtLoad(o);
            o.SetActiveInHierarchyRaw(parent.ActiveInHierarchy);
        }
        return o;
    }

    /// <summary>
    /// Finds an object by its path from a root, such as "Canvas/A/MainMenu" or "PiecesParent/Piece_e2".
    /// Inactive objects are found too; objects whose removal was asked for are not.
    /// </summary>
    public SceneObject? Find(ReadOnlySpan<char> path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.IsRemoved || !first.SequenceEqual(r.Name)) continue;
            if (slash < 0) return r;
            var found = r.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds the first object with this name anywhere in the scene, depth first.</summary>
    public SceneObject? FindByName(ReadOnlySpan<char> name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FindByName(roots[i], name);
            if (f is not null) return f;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, ReadOnlySpan<char> name)
    {
        if (o.IsRemoved) return null;
        if (name.SequenceEqual(o.Name)) return o;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var f = FindByName(o.GetChild(i), name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Copies a template with all its descendants and components. The copy gets the template's local pose
    /// under <paramref name="parent"/> (or the template's own parent when none is given), its name
    /// (or <paramref name="name"/>) and its activity. References between components inside the template
    /// are pointed at the copies. Component fields are copied one by one: values are duplicated and references
    /// shared, unless the component's copy hook gives the copy its own (as line points and particles do).
    /// </summary>
    public SceneObject Copy(SceneObject template, SceneObject? parent = null, string? name = null)
    {
        parent ??= template.Parent;
        var map = new CopyMap();
        var pairs = new List<(Component Original, Component Copy)>();
        var copy = CopyTree(template, parent, map, pairs);
        if (name is not null) copy.Name = name;
        foreach (var (original, c) in pairs) c.FinishCopy(original, map);
        RefreshActiveDeep(copy);
        foreach (var (_, c) in pairs)
        {
            c.Attach(c.Owner);
            OnComponentAdded(c);
        }
        foreach (var (_, c) in pairs)
            if (c is Behaviour b) b.RefreshLive();
        return copy;
    }

    private SceneObject CopyTree(SceneObject source, SceneObject? parent, CopyMap map, List<(Component, Component)> pairs)
    {
        var o = new SceneObject(this, source.Name);
        o.CopyPoseAndStateFrom(source);
        if (parent is null) roots.Add(o);
        else parent.AttachChildAtLoad(o);
        map.Add(source, o);
        foreach (var c in source.Components)
        {
            if (c.IsRemoved) continue;
            var cc = c.CopyShallow(o);
            o.AddCopiedComponent(cc);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }
        foreach (var child in source.Children)
            if (!child.IsRemoved) CopyTree(child, o, map, pairs);
        return o;
    }

    private static void RefreshActiveDeep(SceneObject o)
    {
        bool expected = o.ActiveSelf && (o.Parent is null || o.Parent.ActiveInHierarchy);
        o.SetActiveInHierarchyRaw(expected);
        for (int i = 0; i < o.ChildCount; i++) RefreshActiveDeep(o.GetChild(i));
    }

    /// <summary>
    /// Removes an object with its descendants. It stops taking part in the frame at once and leaves the
    /// scene before the next frame; with a delay (scaled seconds) it stays until that time has passed.
    /// </summary>
    public void Remove(SceneObject obj, float delay = 0f)
    {
        if (obj.IsRemoved) return;
        if (delay > 0f)
        {
            delayedRemovals.Add((obj, Loop.Clock.Time + delay));
            return;
        }
        MarkRemoved(obj);
        objectRemovals.Add(obj);
    }

    /// <summary>Removes every child of an object (the object itself stays).</summary>
    public void RemoveChildren(SceneObject parent)
    {
        for (int i = 0; i < parent.ChildCount; i++) Remove(parent.GetChild(i));
    }

    private static void MarkRemoved(SceneObject o)
    {
        o.IsRemoved = true;
        foreach (var c in o.Components)
        {
            c.IsRemoved = true;
            if (c is Behaviour b) b.RefreshLive();
        }
        for (int i = 0; i < o.ChildCount; i++) MarkRemoved(o.GetChild(i));
    }

    internal void QueueRemoval(Component c)
    {
        if (c.IsRemoved) return;
        c.IsRemoved = true;
        if (c is Behaviour b) b.RefreshLive();
        componentRemovals.Add(c);
    }

    /// <summary>Delayed removals whose time has come are asked for now.</summary>
    internal void DueRemovals(float now)
    {
        for (int i = delayedRemovals.Count - 1; i >= 0; i--)
        {
            var (obj, at) = delayedRemovals[i];
            if (at > now) continue;
            delayedRemovals.RemoveAt(i);
            Remove(obj);
        }
    }

    /// <summary>Makes asked-for removals take effect: objects leave the tree, components their objects.</summary>
    internal void FlushRemovals()
    {
        if (objectRemovals.Count == 0 && componentRemovals.Count == 0) return;
        // Removal hooks may ask for more removals; keep going until none are left.
        while (objectRemovals.Count > 0 || componentRemovals.Count > 0)
        {
            if (componentRemovals.Count > 0)
            {
                var c = componentRemovals[^1];
                componentRemovals.RemoveAt(componentRemovals.Count - 1);
                if (c.IsAttached)
                {
                    c.Owner.DetachComponent(c);
                    Forget(c);
                }
                continue;
            }
            var o = objectRemovals[^1];
            objectRemovals.RemoveAt(objectRemovals.Count - 1);
            if (o.IsGone) continue;
            if (o.Parent is null) roots.Remove(o);
            else o.Parent.DetachChild(o);
            ForgetTree(o);
        }
        behaviours.RemoveAll(static b => b.IsRemoved);
    }

    private void ForgetTree(SceneObject o)
    {
        o.IsGone = true;
        foreach (var c in o.Components) Forget(c);
        for (int i = 0; i < o.ChildCount; i++) ForgetTree(o.GetChild(i));
    }

    private void Forget(Component c)
    {
        if (c.IsGone) return;
        c.IsGone = true;
        c.Unregister(this);
        Loop.Scheduler.CancelAll(c);
        Loop.Routines.StopAll(c);
        if (c == mainCamera) mainCamera = null;
        c.NotifyRemoved();
    }

    /// <summary>Unloading: every object is removed at once, with its removal hooks.</summary>
    internal void Unload()
    {
        foreach (var r in roots)
        {
            MarkRemoved(r);
            objectRemovals.Add(r);
        }
        FlushRemovals();
    }

    internal void OnComponentAdded(Component c)
    {
        c.Register(this);
        if (c is Behaviour b)
        {
            if (walking) addedDuringWalk.Add(b);
            else behaviours.Add(b);
        }
    }

    /// <summary>One pass of start hooks, then one of per-frame hooks, over the behaviours that existed when it began.</summary>
    internal void RunBehaviours()
    {
        walking = true;
        try
        {
            int n = behaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = behaviours[i];
                if (!b.Started && b.IsActiveAndEnabled)
                {
                    b.Started = true;
                    try
                    {
                        b.RunStart();
                    }
                    catch (Exception e) when (Loop.CatchErrors)
                    {
                        Loop.ReportError(e);
                    }
                }
            }
            for (int i = 0; i < n; i++)
            {
                var b = behaviours[i];
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try
                {
                    b.RunUpdate();
                }
                catch (Exception e) when (Loop.CatchErrors)
                {
                    Loop.ReportError(e);
                }
            }
        }
        finally
        {
            walking = false;
            if (addedDuringWalk.Count > 0)
            {
                behaviours.AddRange(addedDuringWalk);
                addedDuringWalk.Clear();
            }
        }
    }

    /// <summary>Nearest box collider on <paramref name="layerMask"/> hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycaster.Cast(Colliders, ray, maxDistance, layerMask, out hit);
}
