using System.Diagnostics.CodeAnalysis;

namespace TarnuChess.Platform.Scenes;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Lifecycle, in order:
/// <list type="number">
/// <item><see cref="OnAdded"/> — right after the component is attached (also for copies made from a template).</item>
/// <item>Behaviours only: <c>OnEnable</c> whenever it becomes active and enabled, <c>Start</c> once before its
/// first per-frame step, <c>Update</c> each frame while active and enabled, <c>OnDisable</c> when that ends.</item>
/// <item><see cref="OnRemoved"/> — when its removal takes effect: the component or its object was removed, or
/// the scene was unloaded. Removal is never immediate; it happens between frames.</item>
/// </list>
/// Hosts look at the data components (renderers, cameras, lights, canvas elements) and draw them; they never call
/// these hooks.
/// </summary>
// A text in the scene can show a component's field or property found by name (SetTextFromVariable), so every
// component keeps them in a build compiled ahead of time too.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
    | DynamicallyAccessedMemberTypes.PublicProperties | DynamicallyAccessedMemberTypes.NonPublicProperties)]
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    public bool IsAttached => owner is not null;

    public Scene Scene => Owner.Scene;

    /// <summary>Set once removal has been asked for; the component stops taking part in the frame at once.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>The removal has taken effect and the removal hook has run.</summary>
    internal bool IsGone { get; set; }

    /// <summary>Active in the hierarchy and, for behaviours, enabled.</summary>
    public virtual bool IsActiveAndEnabled => owner is not null && !IsRemoved && owner.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    protected virtual void OnAdded()
    {
    }

    protected virtual void OnRemoved()
    {
    }

    /// <summary>
    /// Called on a copy made from a template once every object and component of the copy exists.
    /// Override to give the copy its own mutable state (lists, buffers) and to point references
    /// into the template's subtree at their copies through <paramref name="map"/>.
    /// </summary>
    protected virtual void OnCopied(Component original, CopyMap map)
    {
    }

    internal void Attach(SceneObject target)
    {
        owner = target;
        OnAdded();
    }

    internal void NotifyRemoved() => OnRemoved();

    internal Component CopyShallow(SceneObject target)
    {
        var c = (Component)MemberwiseClone();
        c.owner = target;
        c.IsRemoved = false;
        c.IsGone = false;
        c.ResetForCopy();
        return c;
    }

    internal void FinishCopy(Component original, CopyMap map) => OnCopied(original, map);

    internal virtual void ResetForCopy()
    {
    }

    /// <summary>Scene registries (renderers, cameras, colliders…) hook in here.</summary>
    internal virtual void Register(Scene scene)
    {
    }

    internal virtual void Unregister(Scene scene)
    {
    }

}

/// <summary>Maps objects and components of a template to those of its copy.</summary>
public sealed class CopyMap
{
    private readonly Dictionary<SceneObject, SceneObject> objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> components = new(ReferenceEqualityComparer.Instance);

    internal void Add(SceneObject original, SceneObject copy) => objects[original] = copy;

    internal void Add(Component original, Component copy) => components[original] = copy;

    /// <summary>The copy of an object inside the template, or the object itself when it lies outside.</summary>
    public SceneObject? Remap(SceneObject? original) =>
        original is not null && objects.TryGetValue(original, out var c) ? c : original;

    /// <summary>The copy of a component inside the template, or the component itself when it lies outside.</summary>
    public T? Remap<T>(T? original) where T : Component =>
        original is not null && components.TryGetValue(original, out var c) ? (T)c : original;
}
