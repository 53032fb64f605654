using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace Throng.Game.Core;

/// <summary>Hands out the module instance stored (with its settings) in the application record.</summary>
public sealed class DefaultConstructor : IModuleConstructor
{
    [JsonInclude]
    [JsonPropertyName("_module")]
    internal IModule? _module;

    public DefaultConstructor()
    {
    }

    public DefaultConstructor(IModule module) => _module = module;

    public static ModuleSupport IsSupport(Type type) => ModuleSupport.FullSupport;

    public bool IsValid() => _module != null;

    public bool Create(string name, [NotNullWhen(true)] out IModule? result)
    {
        result = _module;
        if (result == null)
        {
            // A record entry without its module instance is a configuration error: refuse it.
            return false;
        }

        result.Initialize();
        return true;
    }
}
