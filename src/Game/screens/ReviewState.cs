using System.Numerics;
using TarnuChess.Platform.Input;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>
/// The review of a finished game on its board: the game laid out by ply, where the stepping stands, and the glide of
/// the models a single step moves, as a move in play glides them.
/// </summary>
internal sealed class ReviewState
{
    private readonly ReviewStepper stepper = new();
    private readonly List<(SceneObject Model, Vector3 From, Vector3 To, SceneObject? Hops)> gliding = [];
    private GameReplay? replay;
    private MoveEasing easing;

    /// <summary>The game reviewed; null when no review is open.</summary>
    public GameReplay? Replay => replay;

    /// <summary>The ply shown: after this many moves of the game.</summary>
    public int Ply => stepper.Ply;

    public ReviewAnalysis Analysis { get; } = new();

    /// <summary>Opens the review of <paramref name="game"/>, looked at from its end.</summary>
    public void Begin(GameReplay game)
    {
        replay = game;
        stepper.Begin(game.PlyCount);
        gliding.Clear();
    }

    public void End()
    {
        replay = null;
        gliding.Clear();
    }

    /// <summary>The ply the step keys pressed this frame ask for, or null.</summary>
    public int? Asked(InputState input) => stepper.Asked(input);

    /// <summary>Moves to <paramref name="target"/> (kept within the game) and stops a glide under way; false when the
    /// review already stands there.</summary>
    public bool Go(int target)
    {
        if (!stepper.Go(target)) return false;
        gliding.Clear();
        return true;
    }

    /// <summary>Glides <paramref name="model"/> from <paramref name="from"/> to <paramref name="to"/>, hopping its
    /// <paramref name="hops"/> part over the others when given, from the start of the step.</summary>
    public void Glide(SceneObject model, Vector3 from, Vector3 to, SceneObject? hops)
    {
        model.Position = from;
        gliding.Add((model, from, to, hops));
        easing.Reset();
    }

    /// <summary>One frame of the glide, over a move of <paramref name="moveTime"/> seconds.</summary>
    public void StepGlide(float dt, float moveTime)
    {
        if (gliding.Count == 0) return;
        bool done = easing.Step(dt, moveTime);
        foreach (var (model, from, to, hops) in gliding)
        {
            if (model.IsRemoved) continue;
            model.Position = Vector3.Lerp(from, to, easing.Progress);
            if (hops is not null)
            {
                var p = hops.LocalPosition;
                hops.LocalPosition = new Vector3(p.X, MathF.Sin(easing.Progress * MathF.PI), p.Z);
            }
        }

        if (done) gliding.Clear();
    }
}
