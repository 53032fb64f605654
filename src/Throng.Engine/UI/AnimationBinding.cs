
namespace Throng.Engine.UI;

/// <summary>One curve of a clip: the element at <paramref name="path"/> under the posed object ("" is the object itself).</summary>
public sealed record AnimationBinding(string path, AnimatedProperty property, AnimationCurve curve);
