using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>
/// The one camera and its five rigs. The camera always hangs under the rig of the view being shown and is drawn
/// into that rig's pose by springs, so a change of view is a glide, never a cut. The main-menu rig drifts slowly
/// around where it stood at start-up; the in-game rig follows the board's centre.
/// </summary>
internal sealed class CameraRig
{
    /// <summary>Where the camera waits before its first glide into the main-menu rig.</summary>
    private static readonly Vector3 StartPosition = new(1.6f, 7.1f, -7.5f);
    private static readonly Vector3 StartEuler = new(0f, 180f, 0f);

    // The in-game camera sits a little below the pivot's axis, so the board's centre lies a touch above mid-screen.
    private const float IN_GAME_DROP = 0.11f;

    private const float MM_LOCAL_POS_SMOOTH = 0.8f;
    private const float MM_LOCAL_ROT_SMOOTH = 0.4f;
    private const float MM_DRIFT_DELAY = 1.5f;
    private const float MM_DRIFT_AMPLITUDE = 1.3f;
    private const float MM_DRIFT_DEPTH = 1.8f;
    private const float MM_DRIFT_SPEED = 0.18f;
    private const float CUSTOMIZE_SMOOTH = 0.3f;
    private const float IN_GAME_SMOOTH = 0.3f;
    private const float TOP_POS_SMOOTH = 0.2f;

    // A local angle at or below this counts as settled; springs aim just above zero so they settle on it.
    private const float LOCAL_ANGLE_SETTLED = 0.0001f;
    private const float LOCAL_ANGLE_AIM = 0.00001f;

    private readonly SceneObject?[] rigs = new SceneObject?[MainScript.CamRigNames.Length];
    private SceneObject? camera;
    private Camera? lens;
    private CAM_MODE mode = CAM_MODE.MAIN_MENU;

    private Vector3 localPosVelocity;
    private Vector3 localRotVelocity;
    private Vector3 rigPosVelocity;

    // The main menu's drift: its phase, and the rig's start pose it wanders around.
    private float driftPhase;
    private Vector3 driftCentre;
    private Vector3 driftCentreEuler;

    public SceneObject? Object => camera;

    public Camera? Lens => lens;

    /// <summary>The rig the camera was last sent to; a resized window re-aims the projection at its matrix.</summary>
    public CAM_MODE Mode => mode;

    /// <summary>Where the main-menu rig stood at start-up, the middle of its drift.</summary>
    public Vector3 DriftCentre => driftCentre;

    public SceneObject? Rig(CAM_MODE m) => rigs[(int)m];

    /// <summary>Takes the camera and the rigs from the scene and puts the camera at its start pose, under no rig.</summary>
    public void Attach(SceneObject? cameraObject, Func<string, SceneObject?> find)
    {
        camera = cameraObject;
        lens = cameraObject?.GetComponent<Camera>();
        for (int i = 0; i < MainScript.CamRigNames.Length; i++) rigs[i] = find(MainScript.CamRigNames[i]);

        if (Rig(CAM_MODE.MAIN_MENU) is { } mm)
        {
            driftCentre = mm.Position;
            driftCentreEuler = mm.EulerAngles;
        }

        if (camera is not null)
        {
            camera.SetParent(null);
            camera.SetPose(StartPosition, MathUtil.FromEuler(StartEuler));
        }
    }

    /// <summary>Hangs the camera under the rig of <paramref name="m"/>, keeping its place in the world.</summary>
    public void HangUnder(CAM_MODE m)
    {
        mode = m;
        var rig = Rig(m);
        if (camera is not null && rig is not null) camera.SetParent(rig);
    }

    /// <summary>Takes the camera off its rig where it stands, to glide into the next from there.</summary>
    public void Detach() => camera?.SetParent(null);

    /// <summary>Turns the in-game rig at once.</summary>
    public void TurnInGameRig(float pitch, float yaw)
    {
        if (Rig(CAM_MODE.NORMAL) is { } rig) rig.Rotation = MathUtil.FromEuler(pitch, yaw, 0f);
    }

    /// <summary>
    /// One frame of drawing the camera into its rig's pose; the in-game rig is held <paramref name="distance"/>
    /// behind its pivot (left where it is while the distance or the pitch is not a number) and follows
    /// <paramref name="boardCentre"/>. Returns the rig the camera hangs under, or null under none. The top view's
    /// roll is left to the caller, which knows whose side belongs at the bottom.
    /// </summary>
    public CAM_MODE? Update(float dt, float sinceSceneLoad, float distance, float pitch, Vector3 boardCentre)
    {
        var rig = camera?.Parent;
        if (rig is null) return null;

        if (rig == Rig(CAM_MODE.MAIN_MENU))
        {
            GlideTo(Vector3.Zero, MM_LOCAL_POS_SMOOTH, dt);
            TurnToRig(MM_LOCAL_ROT_SMOOTH, dt, roll180: false);
            if (sinceSceneLoad > MM_DRIFT_DELAY) Drift(rig, dt);
            return CAM_MODE.MAIN_MENU;
        }

        if (rig == Rig(CAM_MODE.CUSTOMIZE_A) || rig == Rig(CAM_MODE.CUSTOMIZE_B))
        {
            GlideTo(Vector3.Zero, CUSTOMIZE_SMOOTH, dt);
            TurnToRig(CUSTOMIZE_SMOOTH, dt, roll180: false);
            return rig == Rig(CAM_MODE.CUSTOMIZE_A) ? CAM_MODE.CUSTOMIZE_A : CAM_MODE.CUSTOMIZE_B;
        }

        if (rig == Rig(CAM_MODE.NORMAL))
        {
            if (!float.IsNaN(distance) && !float.IsNaN(pitch)) GlideTo(new Vector3(0f, -IN_GAME_DROP, -distance), IN_GAME_SMOOTH, dt);
            TurnToRig(IN_GAME_SMOOTH, dt, roll180: false);
            rig.Position = Spring.Step(rig.Position, boardCentre, ref rigPosVelocity, IN_GAME_SMOOTH, dt);
            return CAM_MODE.NORMAL;
        }

        if (rig == Rig(CAM_MODE.TOP))
        {
            GlideTo(Vector3.Zero, TOP_POS_SMOOTH, dt);
            return CAM_MODE.TOP;
        }

        return null;
    }

    /// <summary>Draws each local angle to zero the shorter way, a settled one left alone; with
    /// <paramref name="roll180"/> the roll turns to 180 instead (black at the bottom).</summary>
    public void TurnToRig(float timeVal, float dt, bool roll180)
    {
        if (camera is null) return;
        var e = camera.LocalEulerAngles;
        float x = SmoothLocalAngleToZero(e.X, ref localRotVelocity.X, timeVal, dt);
        float y = SmoothLocalAngleToZero(e.Y, ref localRotVelocity.Y, timeVal, dt);
        float z = roll180
            ? Spring.StepAngle(e.Z, 180f, ref localRotVelocity.Z, timeVal, dt)
            : SmoothLocalAngleToZero(e.Z, ref localRotVelocity.Z, timeVal, dt);
        camera.LocalEulerAngles = new Vector3(x, y, z);
    }

    internal static float SmoothLocalAngleToZero(float a, ref float velocity, float timeVal, float dt)
    {
        if (a <= LOCAL_ANGLE_SETTLED) return a;
        float d = MathUtil.DeltaAngle(a, LOCAL_ANGLE_AIM);
        return Spring.Step(a, a + d, ref velocity, timeVal, dt);
    }

    private void GlideTo(Vector3 target, float smooth, float dt)
    {
        if (camera is not null) camera.LocalPosition = Spring.Step(camera.LocalPosition, target, ref localPosVelocity, smooth, dt);
    }

    /// <summary>The main-menu rig wanders slowly around where it started.</summary>
    private void Drift(SceneObject rig, float dt)
    {
        float s = MM_DRIFT_AMPLITUDE * MathF.Sin(driftPhase);
        float c = MM_DRIFT_AMPLITUDE * MathF.Cos(driftPhase);
        rig.SetPose(
            driftCentre + new Vector3(s, 0f, MM_DRIFT_DEPTH * s * c),
            MathUtil.FromEuler(driftCentreEuler + new Vector3(s, s * c, s * c)));
        driftPhase += MM_DRIFT_SPEED * dt;
    }
}
