using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Content;

public static partial class WorldBuilder
{
    /// <summary>Vertical field of view: narrow enough that the board fills the view from the in-game distance.</summary>
    public const float CameraFieldOfView = 34f;
    public const float CameraNearClip = 0.3f;
    public const float CameraFarClip = 1000f;

    /// <summary>The in-game rig's starting tilt; the game drives it from then on.</summary>
    private const float InGamePitch = 45f;

    // Where each rig stands and what it looks at; the camera glides into whichever rig it is given.
    private static readonly Vector3 MainMenuEye = new(-8.5f, 6.8f, 12.5f);
    private static readonly Vector3 MainMenuTarget = new(0.4f, 0.2f, 0.6f);
    private static readonly Vector3 CustomizeMainEye = new(-4.5f, 19f, 29f);
    private static readonly Vector3 CustomizeMainTarget = new(-4.5f, -1.5f, 0f);
    private static readonly Vector3 CustomizeBoardEye = new(4.2f, 11.3f, 15.9f);
    private static readonly Vector3 CustomizeBoardTarget = new(-3.2f, 0.4f, 1.66f);

    /// <summary>The top view looks straight down from this height; its orthographic box reaches far below.</summary>
    private const float TopViewHeight = 25f;

    private static readonly Color BackgroundColour = new(0.07f, 0.06f, 0.06f);
    private static readonly Color AmbientColour = new(0.36f, 0.33f, 0.31f);
    private static readonly Color KeyLightColour = new(1f, 0.91f, 0.78f);
    private const float KeyLightIntensity = 0.78f;
    private const float KeyLightShadowStrength = 0.55f;

    /// <summary>The key light shines from above white's left shoulder, so shadows fall away to the right and back.</summary>
    private static readonly Vector3 KeyLightFrom = new(6f, 14f, 7f);

    private static void BuildCameraAndLights(Scene scene)
    {
        var mainMenu = Rig(scene, "CamParentMainMenu", MainMenuEye, LookRotation(MainMenuEye, MainMenuTarget));
        Rig(scene, "CamParentInGame", Vector3.Zero, MathUtil.FromEuler(InGamePitch, 180f, 0f));
        // Screen-up of the top view is −Z, so white, at +Z, is at the bottom before any roll.
        Rig(scene, "CamParentTop", new Vector3(0f, TopViewHeight, 0f), MathUtil.FromEuler(90f, 180f, 0f));
        Rig(scene, "CamParentCustomizeMain", CustomizeMainEye, LookRotation(CustomizeMainEye, CustomizeMainTarget));
        Rig(scene, "CamParentCustomizeBoard", CustomizeBoardEye, LookRotation(CustomizeBoardEye, CustomizeBoardTarget));

        var camObj = Obj(scene, "Camera");
        camObj.SetPose(mainMenu.Position, mainMenu.Rotation);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        cam.NearClip = CameraNearClip;
        cam.FarClip = CameraFarClip;
        cam.ClearFlags = CameraClear.SolidColor;
        cam.BackgroundColor = BackgroundColour;
        var blur = camObj.AddComponent<BlurSettings>();
        blur.Enabled = false;
        scene.MainCamera = cam;

        scene.RenderSettings.AmbientColor = AmbientColour;
        var lightObj = Obj(scene, "KeyLight");
        lightObj.LocalRotation = LookRotation(KeyLightFrom, Vector3.Zero);
        var key = lightObj.AddComponent<Light>();
        key.Color = KeyLightColour;
        key.Intensity = KeyLightIntensity;
        key.Shadows = LightShadows.Soft;
        key.ShadowStrength = KeyLightShadowStrength;
    }

    private static SceneObject Rig(Scene scene, string name, Vector3 position, Quaternion rotation)
    {
        var rig = Obj(scene, name, null, position);
        rig.LocalRotation = rotation;
        return rig;
    }
}
