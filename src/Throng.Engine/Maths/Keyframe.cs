
namespace Throng.Engine.Maths;

/// <summary>One point of a curve. A tangent left as NaN follows the straight line to the neighbour on its side.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent = float.NaN, float outTangent = float.NaN);
