using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game.Content;

public static partial class WorldBuilder
{
    private const float CheckLineWidth = 0.07f;

    /// <summary>
    /// The move-marker parent and the three marker templates (active, waiting at
    /// <see cref="HiddenPoint"/>, so their copies are visible as soon as they are moved), the check
    /// line with its rings, the lesson's tap hint and the promotion sparkle.
    /// </summary>
    private static void BuildMarkers(Scene scene, WorldMaterials mats)
    {
        Obj(scene, "IndicatorsMoveParent");
        Draw(Obj(scene, "IndicatorBlueObj", null, HiddenPoint), MarkerMeshes.SquareHighlight(), mats.MarkerBlue, castShadows: false);
        Draw(Obj(scene, "IndicatorGreenObj", null, HiddenPoint), MarkerMeshes.SquareFill(), mats.MarkerGreen, castShadows: false);
        Draw(Obj(scene, "IndicatorRedObj", null, HiddenPoint), MarkerMeshes.SquareFill(), mats.MarkerRed, castShadows: false);

        var ring = MarkerMeshes.CheckRing();
        SquareToSquareLine(scene, "IndicatorCheckParent", "IndicatorCheck", ring, mats.CheckLine, mats.CheckRing);
        // The review's better move, from its square to its target, drawn as the check line is.
        SquareToSquareLine(scene, "IndicatorBetterParent", "IndicatorBetter", ring, mats.BetterLine, mats.BetterRing);

        // The keyboard's square cursor stands apart from the move markers, which are all sent away together.
        var cursor = Obj(scene, "KeyboardCursor", null, HiddenPoint);
        Draw(cursor, MarkerMeshes.SquareCursor(), mats.KeyboardCursor, castShadows: false);
        cursor.SetActive(false);

        var tap = Obj(scene, "SQToTapIndic", null, HiddenPoint);
        Draw(tap, MarkerMeshes.TapIndicator(), mats.TapIndicator, castShadows: false);
        var hint = Obj(scene, "P", tap).AddComponent<ParticleSystem>();
        hint.Shape = ParticleShape.Cone;
        hint.ConeAngle = 12f;
        hint.Radius = 0.3f;
        hint.EmissionRate = 14f;
        hint.LifetimeMin = 0.7f;
        hint.LifetimeMax = 1.1f;
        hint.SpeedMin = 0.5f;
        hint.SpeedMax = 0.9f;
        hint.SizeMin = 0.08f;
        hint.SizeMax = 0.14f;
        hint.EndSizeFactor = 0.3f;
        hint.StartColor = new Color(1f, 0.9f, 0.45f, 0.9f);
        hint.EndColor = new Color(1f, 0.7f, 0.2f, 0f);
        hint.Texture = mats.Sparkle;
        hint.Additive = true;
        tap.SetActive(false);

        var promo = Obj(scene, "ParticlePromotion", null, HiddenPoint);
        var burst = promo.AddComponent<ParticleSystem>();
        burst.PlayOnStart = false;
        burst.Looping = false;
        burst.Duration = 0.6f;
        burst.Burst = 60;
        burst.EmissionRate = 30f;
        burst.Shape = ParticleShape.Cone;
        burst.ConeAngle = 50f;
        burst.Radius = 0.25f;
        burst.LifetimeMin = 0.8f;
        burst.LifetimeMax = 1.6f;
        burst.SpeedMin = 1.5f;
        burst.SpeedMax = 3.5f;
        burst.GravityModifier = 0.25f;
        burst.SizeMin = 0.1f;
        burst.SizeMax = 0.22f;
        burst.EndSizeFactor = 0.2f;
        burst.StartColor = new Color(1f, 0.92f, 0.55f, 1f);
        burst.EndColor = new Color(1f, 0.55f, 0.15f, 0f);
        burst.Texture = mats.Sparkle;
        burst.Additive = true;
        promo.SetActive(false);
    }

    /// <summary>A line from one square to another with a ring at each end ("Round1", "Round2"), hidden until the game draws it.</summary>
    private static void SquareToSquareLine(Scene scene, string parentName, string lineName, Mesh ring, Material lineMaterial, Material ringMaterial)
    {
        var parent = Obj(scene, parentName);
        var line = Obj(scene, lineName, parent).AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.Width = CheckLineWidth;
        line.Color = lineMaterial.Color;
        line.Material = lineMaterial;
        Draw(Obj(scene, "Round1", parent), ring, ringMaterial, castShadows: false);
        Draw(Obj(scene, "Round2", parent), ring, ringMaterial, castShadows: false);
        parent.SetActive(false);
    }
}
