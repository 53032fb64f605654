using System.Diagnostics.CodeAnalysis;

namespace Throng.Game.Core;

/// <summary>How one entry of the application record produces its module.</summary>
public interface IModuleConstructor
{
    bool IsValid();

    /// <summary>Produces the module, calls its <see cref="IModule.Initialize"/> and reports success.</summary>
    bool Create(string name, [NotNullWhen(true)] out IModule? result);
}
