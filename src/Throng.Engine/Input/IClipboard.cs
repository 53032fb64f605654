namespace Throng.Engine.Input;

/// <summary>The system clipboard, supplied by the backend; headless runs keep it in memory.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
