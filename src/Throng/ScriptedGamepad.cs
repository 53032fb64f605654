using Throng.Engine.Input;

namespace Throng;

/// <summary>
/// A gamepad for machines that have none (a virtual display in the tests): each line appended to
/// a text file names a button (South, East, DpadDown, RightShoulder ...) that is pressed for one
/// frame and let go in the next. The pad counts as connected for the whole run.
/// </summary>
internal sealed class ScriptedGamepad(string path)
{
    private readonly Queue<GamepadButton> _presses = new();
    private long _read;
    private string _partial = string.Empty;
    private GamepadButton? _held;

    /// <summary>Called after the real devices were read for the frame, so the script's presses win.</summary>
    public void Apply(InputState state)
    {
        ReadNewLines();
        state.gamepadConnected = true;
        if (_held is { } held)
        {
            // Held for one frame; the backend has already let it go this frame.
            _held = null;
            state.SetGamepadButton(held, false);
            return;
        }

        if (_presses.TryDequeue(out var button))
        {
            state.SetGamepadButton(button, true);
            _held = button;
        }
    }

    private void ReadNewLines()
    {
        try
        {
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (file.Length <= _read)
            {
                return;
            }

            file.Position = _read;
            using var reader = new StreamReader(file);
            var text = _partial + reader.ReadToEnd();
            _read = file.Length;
            var lines = text.Split('\n');
            _partial = lines[^1];
            foreach (var line in lines[..^1])
            {
                var name = line.Trim();
                if (name.Length == 0)
                {
                    continue;
                }

                if (Enum.TryParse<GamepadButton>(name, ignoreCase: true, out var button))
                {
                    _presses.Enqueue(button);
                }
                else
                {
                    Log.Warning($"ScriptedGamepad::Apply() \"{name}\" is no gamepad button");
                }
            }
        }
        catch (IOException exception)
        {
            Log.Warning($"ScriptedGamepad::Apply() cannot read \"{path}\": {exception.Message}");
        }
    }
}
