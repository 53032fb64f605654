/*
 * Passes text between the engine and raylib's clipboard calls, turning a null read into an empty
 * string.
 */
using Raylib_cs;
using Throng.Engine.Input;

namespace Throng.Engine.Desktop;

/// <summary>The system clipboard, through the window.</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? string.Empty;

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
