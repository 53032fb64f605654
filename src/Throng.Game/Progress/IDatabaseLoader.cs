using Throng.Game.Core;

namespace Throng.Game.Progress;

/// <summary>Builds the content catalogues during the loading screen; ready once they can be read.</summary>
[BaseModule]
public interface IDatabaseLoader : IModule;
