/*
 * Passes the engine's callbacks on to the signal, with the end of frame coming from a coroutine
 * that is started on enable and stopped on disable.
 */
using System.Collections;

namespace Throng.Game.Tasks;

/// <summary>The hidden pump that drives the scheduler from the engine's fixed step, update and end of frame.</summary>
public sealed class TaskManagerExecutor : Behaviour
{
    internal IUpdateSignal? _updateSignal;
    private Coroutine? _onEndFrame;

    public void Inject(IUpdateSignal updateSignal) => _updateSignal = updateSignal;

    protected override void OnEnable() => _onEndFrame = StartCoroutine(EndFrameLoop());

    protected override void OnDisable()
    {
        // The loop never ends by itself; left running, it would be joined by a second one at the
        // next enable.
        StopCoroutine(_onEndFrame);
        _onEndFrame = null;
    }

    protected override void FixedUpdate() => _updateSignal?.FixedUpdate();

    protected override void Update() => _updateSignal?.Update();

    private IEnumerator EndFrameLoop()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (true)
        {
            yield return endOfFrame;
            _updateSignal?.EndFrame();
        }
    }
}
