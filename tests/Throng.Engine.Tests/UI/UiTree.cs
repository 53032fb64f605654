/*
 * Gives the UI tests a running engine without a window. The constructor builds the host, sets the
 * screen size and creates a canvas and an event system; Element and Control then add objects below
 * the canvas. Input goes through Frame, on which Click, Press and Type are built, and it reaches
 * the controls when the event system processes that frame. Frame does not rebuild the canvas, so
 * tests that read draw items or runs call Rebuild themselves. Screen and input are static, which
 * means that two trees in use at once would share them.
 */
using System.Numerics;
using Throng.Engine.Hosting;
using Throng.Engine.Input;
using Throng.Engine.UI;
using EngineInput = Throng.Engine.Input.Input;

namespace Throng.Engine.Tests.UI;

/// <summary>A headless host with one canvas and an event system, plus helpers that play input into it.</summary>
internal sealed class UiTree : IDisposable
{
    /// <summary>
    /// The host comes first, ahead of the screen size and the objects, so that they are set up
    /// under the new host.
    /// </summary>
    public UiTree(int width = 1280, int height = 720)
    {
        Host = new HostBuilder().Build();
        Screen.width = width;
        Screen.height = height;
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public EngineHost Host { get; }

    public Canvas Canvas { get; }

    public EventSystem Events { get; }

    public Transform Root => Canvas.transform;

    /// <summary>An element anchored at a point of its parent (top-left by default), pivot on the same point.</summary>
    public RectTransform Element(string name, Vector2 position, Vector2 size, Transform? parent = null, Vector2? anchor = null)
    {
        var gameObject = new GameObject(name);
        gameObject.transform.SetParent(parent ?? Root);
        var rect = gameObject.AddComponent<RectTransform>();
        rect.Anchor(anchor ?? Vector2.Zero);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    /// <summary>
    /// The image gives the control an area that is drawn and can be hit by the pointer, at the
    /// element's own rectangle.
    /// </summary>
    public T Control<T>(string name, Vector2 position, Vector2 size, Transform? parent = null)
        where T : Component, new()
    {
        var rect = Element(name, position, size, parent);
        rect.gameObject.AddComponent<Image>();
        return rect.gameObject.AddComponent<T>();
    }

    /// <summary>
    /// The order matters: the new frame begins before the feed writes its changes, and events are
    /// processed after it, so they see those changes as this frame's input. Without a feed, keys
    /// and buttons stay as they were.
    /// </summary>
    public void Frame(Action<InputState>? feed = null)
    {
        EngineInput.BeginFrame();
        feed?.Invoke(EngineInput.State);
        Events.Process();
    }

    /// <summary>
    /// Press and release need separate frames, since setting both in one would leave just the final
    /// state to be seen.
    /// </summary>
    public void Click(Vector2 at)
    {
        Frame(s =>
        {
            s.SetPointer(at);
            s.SetMouseButton(MouseButton.Left, true);
        });
        Frame(s => s.SetMouseButton(MouseButton.Left, false));
    }

    /// <summary>Taps a key (with modifiers held for that frame) and lets it go again.</summary>
    public void Press(Key key, bool shift = false, bool control = false)
    {
        // Both modifiers are written even when false, so a modifier held earlier by a test does
        // not last through this call.
        Frame(s =>
        {
            s.SetKey(Key.LeftShift, shift);
            s.SetKey(Key.LeftControl, control);
            s.SetKey(key, true);
        });
        Frame(s =>
        {
            s.SetKey(key, false);
            s.SetKey(Key.LeftShift, false);
            s.SetKey(Key.LeftControl, false);
        });
    }

    /// <summary>
    /// Queues the whole string in order within a single frame, as typed characters and not as key
    /// presses.
    /// </summary>
    public void Type(string text) => Frame(s =>
    {
        foreach (var c in text)
        {
            s.AddTypedCharacter(c);
        }
    });

    public void Dispose() => Host.Dispose();
}
