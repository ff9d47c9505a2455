using System.Collections;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Rendering;
using TarnuChess.Platform.Time;

namespace TarnuChess.Game;

/// <summary>The soft blur over the board behind menus: it comes in and goes out over a fifth of a second of real time.</summary>
public partial class MainScript
{
    /// <summary>Seconds the blur's values take to settle.</summary>
    private const float BLUR_CHANGE_TIME = 0.2f;

    /// <summary>A blur change keeps its routine this long, then ends (and a blur going out is switched off).</summary>
    internal const float BLUR_ROUTINE_TIME = 1f;

    /// <summary>Full blur: the picture halved twice, two passes, each this wide.</summary>
    private const int BLUR_FULL_STEPS = 2;
    private const float BLUR_FULL_SIZE = 5f;

    /// <summary>The blur on the camera, and the change of it under way.</summary>
    private BlurSettings? camBlurComp;
    private RoutineHandle camBlurRoutine;

    /// <summary>Blurs the board behind a menu, or clears it.</summary>
    private void DhundlaKarDo(bool v) => BlurScene(v);

    /// <summary><paramref name="v"/> true blurs the scene in, false blurs it out; a change under way is cut short.</summary>
    internal void BlurScene(bool v)
    {
        if (Scene.Loop.Routines.IsRunning(camBlurRoutine)) StopRoutine(camBlurRoutine);
        camBlurRoutine = StartRoutine(CamBlurInOut(v));
    }

    /// <summary>Blurs in from nothing, or out from wherever the blur stands, so in and out can cut each other short.</summary>
    private IEnumerator CamBlurInOut(bool v)
    {
        var blur = camBlurComp;
        if (blur is null) yield break;
        int d0 = 0, i0 = 1;
        float s0 = 0f;
        if (v)
        {
            blur.Enabled = true;
            blur.Downsample = 0;
            blur.BlurSize = 0f;
            blur.Iterations = 1;
        }
        else
        {
            d0 = blur.Downsample;
            s0 = blur.BlurSize;
            i0 = blur.Iterations;
        }

        float t = 0f;
        while (t < BLUR_ROUTINE_TIME)
        {
            t += Clock.RealDeltaTime;
            float f = MathUtil.Clamp01(t / BLUR_CHANGE_TIME);
            if (v)
            {
                blur.Downsample = blur.Iterations = (int)(BLUR_FULL_STEPS * f);
                blur.BlurSize = BLUR_FULL_SIZE * f;
            }
            else
            {
                blur.Downsample = (int)(d0 * (1f - f));
                blur.BlurSize = s0 * (1f - f);
                blur.Iterations = (int)(i0 + (1 - i0) * f);
            }

            yield return null;
        }

        if (!v) blur.Enabled = false;
    }
}
