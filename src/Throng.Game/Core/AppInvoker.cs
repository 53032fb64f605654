
namespace Throng.Game.Core;

/// <summary>The start-up scene's first component: builds the module registry from its record when it wakes.</summary>
public sealed class AppInvoker : Behaviour
{
    internal App? _app;

    public App? AppRecord
    {
        get => _app;
        set => _app = value;
    }

    protected override void Awake()
    {
        if (_app == null)
        {
            Log.Error("AppInvoker::Awake() App is empty!");
            return;
        }

        _app.Initialize(false);
    }
}
