namespace Throng.Engine.Hosting;

/// <summary>What the host needs from a platform: events in, a picture out. Headless runs use none.</summary>
public interface IHostBackend : IDisposable
{
    /// <summary>True when the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Whether the backend paces frames itself (vertical sync).</summary>
    bool PacesFrames { get; }

    /// <summary>Reads input and window events before the frame runs.</summary>
    void BeginFrame();

    /// <summary>Draws the scene; runs in the frame's draw stage.</summary>
    void Draw();

    /// <summary>Shows the finished frame.</summary>
    void EndFrame();
}
