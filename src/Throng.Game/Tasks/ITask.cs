namespace Throng.Game.Tasks;

/// <summary>Marker for objects that own a restartable routine on the task manager.</summary>
public interface ITask
{
}
