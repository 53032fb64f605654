namespace Throng.Engine.Input;

/// <summary>
/// One source of named axes and buttons. A provider answers false for names it does not bind,
/// so several providers can feed the same name (keys and a gamepad both steering "Horizontal").
/// </summary>
public interface IInputProvider
{
    bool TryGetAxis(string name, out float value);

    bool TryGetButton(string name, out bool down);
}
