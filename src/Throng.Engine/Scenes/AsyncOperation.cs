namespace Throng.Engine.Scenes;

/// <summary>A scene load in progress. It finishes in a later frame than the one that asked for it.</summary>
public sealed class AsyncOperation : PendingWait
{
    private Action<AsyncOperation>? _completed;

    internal AsyncOperation(SceneDefinition definition, int requestedFrame)
    {
        Definition = definition;
        RequestedFrame = requestedFrame;
    }

    public bool isDone { get; private set; }

    /// <summary>0 until the scene is built; 0.9 while held back by allowSceneActivation; 1 when done.</summary>
    public float progress { get; internal set; }

    /// <summary>While false the load stops just before activating the new scene.</summary>
    public bool allowSceneActivation { get; set; } = true;

    protected internal override bool IsPending => !isDone;

    internal SceneDefinition Definition { get; }

    internal int RequestedFrame { get; }

    /// <summary>Raised when the load ends; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
            {
                value(this);
                return;
            }

            _completed += value;
        }

        remove => _completed -= value;
    }

    internal void Complete()
    {
        isDone = true;
        progress = 1f;
        var handlers = _completed;
        _completed = null;
        handlers?.Invoke(this);
    }
}
