using System.Numerics;
using TarnuChess.Platform.Math;

namespace TarnuChess.Game.Tests.Platform;

public sealed class SpringTests
{
    // Expected values worked out by hand from the step formula in double precision.
    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f, 3, 0.4421528717, 15.929745214)]
    [InlineData(5f, -1f, 0.2f, 0.05f, 2, 3.4110545737, -22.055272869)]
    public void StepsFollowTheFormula(float start, float target, float smoothTime, float dt, int steps, double value, double velocity)
    {
        float v = start, vel = 0f;
        for (int i = 0; i < steps; i++) v = Spring.Step(v, target, ref vel, smoothTime, dt);
        Assert.Equal(value, v, 4);
        Assert.Equal(velocity, vel, 3);
    }

    [Fact]
    public void PassingTheTargetLandsOnItAndStops()
    {
        float vel = 50f;
        float v = Spring.Step(0.99f, 1f, ref vel, 0.3f, 1f / 60f);
        Assert.Equal(1f, v);
        Assert.Equal(0f, vel);

        // From above, too.
        vel = -50f;
        v = Spring.Step(1.01f, 1f, ref vel, 0.3f, 1f / 60f);
        Assert.Equal(1f, v);
        Assert.Equal(0f, vel);
    }

    [Fact]
    public void AngleTurnsTheShortWayAcrossZero()
    {
        float vel = 0f;
        float a = Spring.StepAngle(350f, 10f, ref vel, 0.3f, 1f / 60f);
        // Heads up through 360 (towards 370), not down through 180.
        Assert.Equal(350.11184f, a, 3);
        Assert.True(vel > 0f);
    }

    [Fact]
    public void VectorsAreSmoothedPerComponentWithTheirOwnVelocity()
    {
        var vel = Vector3.Zero;
        var v = Spring.Step(new Vector3(0f, 5f, 1f), new Vector3(10f, -1f, 1f), ref vel, 0.3f, 1f / 60f);
        float vx = 0f, vy = 0f;
        Assert.Equal(Spring.Step(0f, 10f, ref vx, 0.3f, 1f / 60f), v.X);
        Assert.Equal(Spring.Step(5f, -1f, ref vy, 0.3f, 1f / 60f), v.Y);
        Assert.Equal(1f, v.Z);
        Assert.Equal(new Vector3(vx, vy, 0f), vel);
    }

    [Fact]
    public void ZeroFrameTimeChangesNothing()
    {
        float vel = 3f;
        Assert.Equal(2f, Spring.Step(2f, 7f, ref vel, 0.3f, 0f));
        Assert.Equal(3f, vel);
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(90f, -270f, 0f)]
    public void DeltaAngleIsTheSignedShortestDifference(float from, float to, float expected) =>
        Assert.Equal(expected, MathUtil.DeltaAngle(from, to), 4);

    [Fact]
    public void MoveEasingStartsSlowAndArrives()
    {
        var e = new MoveEasing();
        // First frame of a 0.5 s move: t = 1/30, s = 3t² − 2t³.
        e.Step(1f / 60f, 0.5f);
        double t = 1.0 / 30.0, s = 3 * t * t - 2 * t * t * t;
        Assert.Equal(s, e.Progress, 6);
        int frames = 1;
        while (!e.Step(1f / 60f, 0.5f)) frames++;
        // An arrived piece stands exactly on its square.
        Assert.Equal(1f, e.Progress);
        // Each frame closes a growing share of the remaining gap, so a 30-frame move arrives in frame 19
        // (progress 0.99853 after 18 frames, 0.99955 after 19).
        Assert.Equal(19, frames + 1);

        // Taken back 1.2 times as fast, the same move arrives two frames sooner.
        e.Reset();
        frames = 1;
        while (!e.Step(1f / 60f, 0.5f, 1.2f)) frames++;
        Assert.Equal(17, frames);
    }
}
