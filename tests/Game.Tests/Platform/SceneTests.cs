/*
 * Checks the scene tree and the life of its behaviours: path lookup, parenting, deep copies,
 * delayed removal and the order of lifecycle hooks. Most tests build a few objects, attach a Probe
 * that logs each hook it receives, step the loop by hand and compare the log. Enabling is logged
 * as soon as a behaviour is added to an active object, while start and update wait for a step.
 * Removal hides an object from lookup at once but takes it out of the tree during a later step.
 */
using System.Numerics;
using TarnuChess.Platform;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Tests.Platform;

public sealed class SceneTests
{
    /// <summary>
    /// Logs hooks in the order they arrive, so a test can check both which ran and when. Partner is
    /// a reference to another object, used to see how copying treats such links.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public List<string> Log = [];
        public SceneObject? Partner;

        protected override void Start() => Log.Add("start");

        protected override void Update() => Log.Add("update");

        protected override void OnEnable() => Log.Add("enable");

        protected override void OnDisable() => Log.Add("disable");

        protected override void OnRemoved() => Log.Add("removed");

        /// <summary>
        /// The copy needs its own list, or its hooks would be logged in the template's. The map
        /// swaps a partner inside the copied tree for its counterpart and returns one outside
        /// unchanged.
        /// </summary>
        protected override void OnCopied(Component original, CopyMap map)
        {
            Log = [];
            Partner = map.Remap(((Probe)original).Partner);
        }
    }

    private static (GameLoop Loop, Scene Scene) NewScene()
    {
        var loop = new GameLoop();
        return (loop, loop.Scene);
    }

    [Fact]
    public void FindFollowsPathsFromTheRootsIncludingHiddenObjects()
    {
        var (_, scene) = NewScene();
        var canvas = scene.CreateObject("Canvas");
        var a = scene.CreateObject("A", canvas);
        var menu = scene.CreateObject("MainMenu", a);
        var other = scene.CreateObject("A");
        scene.CreateObject("Other", other);
        // Hiding A also makes MainMenu inactive in the hierarchy while its own flag stays true;
        // lookup must find both regardless.
        a.SetActive(false);

        Assert.Same(menu, scene.Find("Canvas/A/MainMenu"));
        Assert.Same(canvas, scene.Find("Canvas"));
        // The second root named "A" is searched when the first has no such child.
        Assert.Same(other.GetChild(0), scene.Find("A/Other"));
        Assert.Null(scene.Find("Canvas/A/Missing"));
        // Each path step must name a direct child, and MainMenu is a grandchild of Canvas.
        Assert.Null(scene.Find("Canvas/MainMenu"));
        Assert.Same(menu, scene.FindByName("MainMenu"));
        Assert.Equal("Canvas/A/MainMenu", menu.Path);
        Assert.False(menu.ActiveInHierarchy);
        Assert.True(menu.ActiveSelf);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrTheLocalPoseByChoice()
    {
        var (_, scene) = NewScene();
        var rigA = scene.CreateObject("RigA");
        rigA.LocalPosition = new Vector3(3f, 1f, -2f);
        rigA.LocalRotation = MathUtil.FromEuler(0f, 90f, 0f);
        var rigB = scene.CreateObject("RigB");
        rigB.LocalPosition = new Vector3(-5f, 2f, 4f);
        rigB.LocalRotation = MathUtil.FromEuler(30f, -45f, 10f);
        rigB.LocalScale = new Vector3(2f, 2f, 2f);
        var cam = scene.CreateObject("Camera", rigA);
        cam.LocalPosition = new Vector3(0f, 0f, -10f);

        var worldPos = cam.Position;
        var worldRot = cam.Rotation;
        // (0, 0, -10) turned 90° about y is (-10, 0, 0), so the camera stands at (-7, 1, -2).
        AssertClose(new Vector3(-7f, 1f, -2f), worldPos);

        cam.SetParent(rigB);
        AssertClose(worldPos, cam.Position);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(worldRot, cam.Rotation)) > 0.99999f);
        // RigB is scaled by 2, so keeping a world scale of 1 takes a local scale of 0.5.
        AssertClose(new Vector3(0.5f), cam.LocalScale);

        var local = cam.LocalPosition;
        // Here the local numbers stay as they are and the world position follows from the new
        // parent.
        cam.SetParent(rigA, keepWorldPose: false);
        AssertClose(local, cam.LocalPosition);
        AssertClose(rigA.TransformPoint(local), cam.Position);
    }

    [Fact]
    public void ParentsCannotBecomeTheirOwnDescendants()
    {
        var (_, scene) = NewScene();
        var a = scene.CreateObject("a");
        var b = scene.CreateObject("b", a);
        // Since b already hangs under a, this would close a ring with no root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void EulerAnglesRoundTripInTheSceneConvention()
    {
        // Yaw 90° turns forward (+z) into +x; pitch 90° turns it down to −y.
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(0f, 90f, 0f)));
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(90f, 0f, 0f)));
        // Angles are expected back within 0 to 360. Pitches of 90 and 270 are the hard cases,
        // where yaw and roll turn about the same axis, so these use zero roll to leave one
        // expected answer.
        foreach (var e in new[] { new Vector3(40f, 180f, 0f), new Vector3(10f, 300f, 170f), new Vector3(350f, 45f, 0.5f), new Vector3(90f, 30f, 0f), new Vector3(270f, 200f, 0f) })
            AssertClose(e, MathUtil.ToEuler(MathUtil.FromEuler(e)), 1e-2f);
    }

    [Fact]
    public void CopyingATemplateIsDeep()
    {
        var (loop, scene) = NewScene();
        var parent = scene.CreateObject("PiecesParent");
        var template = scene.CreateObject("Template");
        template.LocalPosition = new Vector3(1f, 2f, 3f);
        template.Layer = 8;
        var shadow = scene.CreateObject("piecesShadow", template);
        var probe = template.AddComponent<Probe>();
        // One probe points inside the template and the other, below, outside it, to cover both
        // ways a link can be treated.
        probe.Partner = shadow;
        var line = shadow.AddComponent<LineRenderer>();
        line.PositionCount = 2;
        var outside = scene.CreateObject("Outside");
        var outsideProbe = shadow.AddComponent<Probe>();
        outsideProbe.Partner = outside;

        var copy = scene.Copy(template, parent, "Piece_e2");
        Assert.Same(copy, scene.Find("PiecesParent/Piece_e2"));
        Assert.Equal(template.LocalPosition, copy.LocalPosition);
        Assert.Equal(8, copy.Layer);
        var copyShadow = copy.FindChild("piecesShadow")!;
        Assert.NotSame(shadow, copyShadow);
        var copyProbe = copy.GetComponent<Probe>()!;
        Assert.NotSame(probe, copyProbe);
        // A reference into the template points at the copy; one outside stays as it was.
        Assert.Same(copyShadow, copyProbe.Partner);
        Assert.Same(outside, copyShadow.GetComponent<Probe>()!.Partner);
        // The copy's line has its own points.
        copyShadow.GetComponent<LineRenderer>()!.SetPosition(0, Vector3.One);
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        // The template's line and the copy's are both registered with the scene.
        Assert.Equal(2, scene.LineRenderers.Count);
        // Copies run their own lifecycle.
        loop.Step(0.1f);
        // The enable entry is in the fresh list, so OnEnable ran on the copy after OnCopied had
        // replaced its log.
        Assert.Equal(["enable", "start", "update"], copyProbe.Log);
    }

    [Fact]
    public void RemovalTakesEffectBeforeTheNextFrameOrAfterItsDelay()
    {
        var (loop, scene) = NewScene();
        var parent = scene.CreateObject("PiecesParent");
        var now = scene.CreateObject("Now", parent);
        var later = scene.CreateObject("Later", parent);
        var probe = now.AddComponent<Probe>();
        loop.Step(0.1f);

        scene.Remove(now);
        scene.Remove(later, 0.25f);
        // Asked for: no longer found or run, but not yet out of the tree.
        Assert.Null(scene.Find("PiecesParent/Now"));
        Assert.Equal(2, parent.ChildCount);
        // The disable hook runs within Remove itself, whereas the removed hook waits for the next
        // step.
        Assert.Equal(["enable", "start", "update", "disable"], probe.Log);
        loop.Step(0.1f);
        Assert.Equal(1, parent.ChildCount);
        Assert.Equal("removed", probe.Log[^1]);
        // Skips the enable, start and update of the first frame, so an update found here would
        // have come after the removal.
        Assert.DoesNotContain("update", probe.Log.Skip(3));

        loop.Step(0.1f);
        Assert.NotNull(scene.Find("PiecesParent/Later"));
        // The delay runs on scaled time. Two steps have used 0.2 of the 0.25 seconds, this paused
        // one adds nothing, and the next reaches 0.3 and removes the object.
        loop.Clock.TimeScale = 0f;
        loop.Step(0.1f);
        Assert.NotNull(scene.Find("PiecesParent/Later"));
        loop.Clock.TimeScale = 1f;
        loop.Step(0.1f);
        Assert.Equal(0, parent.ChildCount);

        // A child and then its parent asked for in one frame: each removal hook runs once.
        var child = scene.CreateObject("Child", parent).AddComponent<Probe>();
        scene.Remove(child.Owner);
        scene.Remove(parent);
        loop.Step(0.1f);
        // The child is reached twice, by its own request and through its parent, yet must log one
        // removal.
        Assert.Single(child.Log, "removed");
        Assert.Empty(scene.Roots);
    }

    [Fact]
    public void BehavioursAddedOrRemovedDuringTheWalkChangeItOnlyAfterwards()
    {
        var (loop, scene) = NewScene();
        var o = scene.CreateObject("o");
        Probe? added = null;
        Probe? victim = null;
        // The lambda captures the variable victim, not its value, so it may be assigned below as
        // long as that happens before the first step.
        var spawner = o.AddComponent(new Spawner(() =>
        {
            added = o.AddComponent<Probe>();
            scene.Remove(victim!.Owner);
        }));
        victim = scene.CreateObject("victim").AddComponent<Probe>();
        // The spawner was added first, so it runs before the victim and removes it within the walk.
        loop.Step(0.1f);
        Assert.NotNull(added);
        // Added in mid-walk, the probe is enabled at once but gets its start and update only in
        // the following frame.
        Assert.Equal(["enable"], added!.Log);
        // Start had already run for the victim before the spawner's update removed it. Its own
        // update is then skipped, and the removal completes within the same step.
        Assert.Equal(["enable", "start", "disable", "removed"], victim!.Log);
        loop.Step(0.1f);
        Assert.Equal(["enable", "start", "update"], added.Log);
        Assert.Equal(2, spawner.Updates);
    }

    /// <summary>
    /// Runs the given action in its first update only, but counts every update, which shows that
    /// the walk still reaches it in later frames.
    /// </summary>
    private sealed class Spawner(Action once) : Behaviour
    {
        private Action? once = once;
        public int Updates;

        protected override void Update()
        {
            Updates++;
            once?.Invoke();
            once = null;
        }
    }

    [Fact]
    public void HidingAParentStopsAndResumesItsBehaviours()
    {
        var (loop, scene) = NewScene();
        var parent = scene.CreateObject("p");
        var probe = scene.CreateObject("c", parent).AddComponent<Probe>();
        loop.Step(0.1f);
        parent.SetActive(false);
        loop.Step(0.1f);
        parent.SetActive(true);
        loop.Step(0.1f);
        // Showing the parent again enables the probe a second time, but start runs once in its
        // life.
        Assert.Equal(["enable", "start", "update", "disable", "enable", "update"], probe.Log);
    }

    [Fact]
    public void RemovingAnOwnerDropsItsScheduledCallsAndRoutines()
    {
        var (loop, scene) = NewScene();
        var probe = scene.CreateObject("o").AddComponent<Probe>();
        int calls = 0, steps = 0;
        // The delay of 0.05 is shorter than the first step of 0.1, so the call would surely fire
        // if removal did not drop it.
        probe.Invoke("Later", () => calls++, 0.05f);
        probe.StartRoutine(Forever(() => steps++));
        scene.Remove(probe.Owner);
        loop.Step(0.1f);
        loop.Step(0.1f);
        Assert.Equal(0, calls);
        // The single tick is the routine's first; had it lived on, each of the two frames would
        // have added another.
        Assert.Equal(1, steps);
    }

    /// <summary>
    /// Never ends by itself, so only the scene can stop it. It ticks before each yield, making the
    /// tick count the number of times it was advanced.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    /// <summary>
    /// Compares by distance, so the tolerance bounds the combined error of the three components.
    /// Other test classes in this namespace use it too.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
