using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>
/// A promotion's piece change: the new piece's model grows from nothing, the pawn's model (with
/// <see cref="scaleDown"/>) holds its size a moment and then shrinks away. The shadow beside the
/// model follows. The component takes itself off once the change is over; the piece itself is
/// removed by whoever made it.
/// </summary>
public sealed class PromoteAnimScale : Behaviour
{
    public const float GROW_SMOOTH_TIME = 0.2f;
    public const float SHRINK_SMOOTH_TIME = 0.4f;

    /// <summary>How long the component stays on its object.</summary>
    public const float LIFETIME = 2f;

    // Shrinking starts above full size, so the pawn stands still for a moment before it goes.
    private const float SHRINK_START = 2f;

    public bool scaleDown;

    private float value;
    private float target;
    private float velocity;
    private SceneObject? shadow;

    public PromoteAnimScale(bool scaleDown = false)
    {
        this.scaleDown = scaleDown;
    }

    protected override void OnAdded()
    {
        // Set the starting scale at once, so the new piece never shows at full size for a frame.
        shadow = Owner.Parent?.FindChild(MainScript.PIECE_SHADOW_NAME);
        value = scaleDown ? SHRINK_START : 0f;
        target = scaleDown ? 0f : 1f;
        velocity = 0f;
        SetScale(scaleDown ? 1f : 0f);
    }

    protected override void Start() => Invoke(nameof(LIFETIME), () => Owner.RemoveComponent(this), LIFETIME);

    protected override void Update()
    {
        value = Spring.Step(value, target, ref velocity, scaleDown ? SHRINK_SMOOTH_TIME : GROW_SMOOTH_TIME, Clock.DeltaTime);
        if (!float.IsNaN(value) && (!scaleDown || value <= 1f)) SetScale(MathF.Max(value, 0f));
    }

    private void SetScale(float k)
    {
        var s = new Vector3(k, k, k);
        Owner.LocalScale = s;
        if (shadow is not null) shadow.LocalScale = s;
    }
}
