using TarnuChess.Platform;

namespace TarnuChess.Game;

/// <summary>
/// The shared service objects (high scores, keyboard, console, …) exist once per run, that is once
/// per game loop. The first object of a type to claim its place keeps it; any later one is refused
/// and logged, and the caller carries on with the first.
/// </summary>
public static class SingleInstance
{
    public const string SECOND_INSTANCE_ERROR = "Ye ek hi hona chahiye";

    private sealed class Registry : Dictionary<Type, object>;

    private static Registry Instances => GameLoop.CurrentState<Registry>();

    /// <summary>True when <paramref name="candidate"/> is now (or already was) the one instance of its type.</summary>
    public static bool Claim<T>(T candidate)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(candidate);
        var instances = Instances;
        lock (instances)
        {
            if (instances.TryGetValue(typeof(T), out var existing))
            {
                if (ReferenceEquals(existing, candidate)) return true;
                TGUtils.DebugLog(SECOND_INSTANCE_ERROR, LogType.Error);
                return false;
            }

            instances[typeof(T)] = candidate;
            return true;
        }
    }

    public static T? Get<T>()
        where T : class
    {
        var instances = Instances;
        lock (instances) return instances.TryGetValue(typeof(T), out var o) ? (T)o : null;
    }

    /// <summary>Forgets every instance, as a new run would; for starting the main scene afresh in the same loop.</summary>
    public static void ResetAll()
    {
        var instances = Instances;
        lock (instances) instances.Clear();
    }
}
