/*
 * Checks that PlayerPanels eases two panels between a small and a big scale. Grow picks the panel
 * to enlarge and sends the other back, Shrink sends both back, and the scales change only as Step
 * is called.
 */
using System.Numerics;
using TarnuChess.Platform;

namespace TarnuChess.Game.Tests.Presentation;

public sealed class PlayerPanelsTests
{
    private static readonly Vector3 Small = Vector3.One;
    private static readonly Vector3 Big = new(1.5f, 1.5f, 1f);

    [Fact]
    public void The_player_to_move_grows_to_the_big_scale_and_the_other_shrinks_back()
    {
        var scene = new GameLoop().Scene;
        var one = scene.CreateObject("P1");
        var two = scene.CreateObject("P2");
        var panels = new PlayerPanels(Small, Big);
        panels.Find(0, one);
        panels.Find(1, two);

        void Settle()
        {
            // 300 frames make 5 seconds, 25 times the 0.2 given to Step, enough to come within the
            // 0.001 allowed.
            for (int i = 0; i < 300; i++) panels.Step(1f / 60f, 0.2f);
        }

        panels.Grow(1);
        panels.Step(1f / 60f, 0.2f);
        // After one frame the scale lies strictly between the two, so it neither jumps nor waits.
        Assert.InRange(two.LocalScale.X, Small.X + 1e-4f, Big.X - 1e-4f);
        Settle();
        Assert.InRange(Vector3.Distance(Big, two.LocalScale), 0f, 1e-3f);
        Assert.InRange(Vector3.Distance(Small, one.LocalScale), 0f, 1e-3f);

        panels.Grow(0);
        Settle();
        Assert.InRange(Vector3.Distance(Big, one.LocalScale), 0f, 1e-3f);
        Assert.InRange(Vector3.Distance(Small, two.LocalScale), 0f, 1e-3f);

        panels.Shrink();
        Settle();
        Assert.InRange(Vector3.Distance(Small, one.LocalScale), 0f, 1e-3f);
    }
}
