using System.Collections;
using Throng.Game.Core;

namespace Throng.Game.Tasks;

/// <summary>Runs iterator routines in the frame: modules put their waiting and per-frame logic here.</summary>
[BaseModule]
public interface ITaskSystem : IModule
{
    /// <summary>Starts the routine (its first step runs now) and returns its slot index.</summary>
    int Subscribe(IEnumerator routine);
}
