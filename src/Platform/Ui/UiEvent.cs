namespace TarnuChess.Platform.Ui;

/// <summary>A list of handlers that a canvas element calls; handlers can be added, removed or all dropped.</summary>
public sealed class UiEvent
{
    private readonly List<Action> handlers = [];

    public void AddListener(Action handler) => handlers.Add(handler);

    public void RemoveListener(Action handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public int ListenerCount => handlers.Count;

    public void Invoke()
    {
        // Index loop: a handler may add or remove handlers while this runs.
        for (int i = 0; i < handlers.Count; i++) handlers[i]();
    }
}

/// <summary>A list of handlers that take the element's new value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> handlers = [];

    public void AddListener(Action<T> handler) => handlers.Add(handler);

    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);

    public void RemoveAllListeners() => handlers.Clear();

    public int ListenerCount => handlers.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < handlers.Count; i++) handlers[i](value);
    }
}
