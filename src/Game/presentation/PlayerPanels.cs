using System.Numerics;
using TarnuChess.Platform.Math;
using TarnuChess.Platform.Scenes;

namespace TarnuChess.Game;

/// <summary>The two player panels, each growing on a spring to its scale: the player to move's stands larger.</summary>
internal sealed class PlayerPanels(Vector3 small, Vector3 big)
{
    private readonly SceneObject?[] panels = new SceneObject?[2];
    private readonly Vector3[] targets = [small, small];
    private readonly Vector3[] velocity = new Vector3[2];

    /// <summary>Player <paramref name="player"/>'s panel, by the parent that is scaled.</summary>
    public void Find(int player, SceneObject? scaleParent) => panels[player] = scaleParent;

    /// <summary>Both panels to the small scale, then <paramref name="player"/>'s to the big one.</summary>
    public void Grow(int player)
    {
        Shrink();
        targets[player] = big;
    }

    public void Shrink()
    {
        targets[0] = small;
        targets[1] = small;
    }

    /// <summary>One frame of the panels' growth towards their scales.</summary>
    public void Step(float dt, float smoothTime)
    {
        for (int i = 0; i < 2; i++)
        {
            var panel = panels[i];
            if (panel is null) continue;
            panel.LocalScale = Spring.Step(panel.LocalScale, targets[i], ref velocity[i], smoothTime, dt);
        }
    }
}
