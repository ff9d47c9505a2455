using System.Numerics;

namespace TarnuChess.Platform.Math;

/// <summary>
/// Critically damped spring smoothing. A value chases its target with the given smoothing time and
/// keeps its own velocity between steps; there is no speed limit. When a step would carry the value
/// past the target, it lands exactly on the target and the velocity is cleared, so nothing ever
/// wobbles around its resting place.
/// </summary>
public static class Spring
{
    // Smallest smoothing time allowed; a zero time would divide by zero.
    private const float MinSmoothTime = 0.0001f;

    public static float Step(float value, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Polynomial fit of exp(-x); cheap and stable for the frame times a game sees.
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = value - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * e;
        float result = target + (change + temp) * e;
        // Passing the target: change and (result - target) then have opposite signs or the result
        // is beyond the target from where the value started.
        if ((target - value > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <summary>Angles in degrees: the target is first moved to within 180° of the value, so the
    /// value turns the shorter way round.</summary>
    public static float StepAngle(float value, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        target = value + MathUtil.DeltaAngle(value, target);
        return Step(value, target, ref velocity, smoothTime, deltaTime);
    }

    public static Vector2 Step(Vector2 value, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y;
        var r = new Vector2(
            Step(value.X, target.X, ref vx, smoothTime, deltaTime),
            Step(value.Y, target.Y, ref vy, smoothTime, deltaTime));
        velocity = new Vector2(vx, vy);
        return r;
    }

    public static Vector3 Step(Vector3 value, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            Step(value.X, target.X, ref vx, smoothTime, deltaTime),
            Step(value.Y, target.Y, ref vy, smoothTime, deltaTime),
            Step(value.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>Per-axis angle smoothing for Euler angles in degrees.</summary>
    public static Vector3 StepAngle(Vector3 value, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            StepAngle(value.X, target.X, ref vx, smoothTime, deltaTime),
            StepAngle(value.Y, target.Y, ref vy, smoothTime, deltaTime),
            StepAngle(value.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }
}
