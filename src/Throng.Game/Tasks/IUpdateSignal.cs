namespace Throng.Game.Tasks;

/// <summary>The pump's view of the scheduler: one call per engine phase.</summary>
public interface IUpdateSignal
{
    void Update();

    void FixedUpdate();

    void EndFrame();
}
