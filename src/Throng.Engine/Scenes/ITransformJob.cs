namespace Throng.Engine.Scenes;

/// <summary>
/// A job that runs once for every transform of a <see cref="TransformAccessArray"/>, spread
/// over the workers, and sees each transform's world placement as of scheduling.
/// </summary>
public interface ITransformJob
{
    void Execute(int index, in TransformPlacement placement);
}
