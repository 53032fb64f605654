/*
 * Checks the target type, makes a game object with the given name, adds the component and
 * initialises it as the module.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace Throng.Game.Core;

/// <summary>Makes a module that is a scene component: a new object carrying one component of the target type.</summary>
public sealed class MonoModuleConstructor : IModuleConstructor
{
    /// <summary>
    /// The JSON key is spelled exactly like this, and existing records depend on it.
    /// </summary>
    [JsonInclude]
    [JsonPropertyName("_dontDestory")]
    internal bool _dontDestory;

    [JsonInclude]
    [JsonPropertyName("_targetType")]
    internal Type? _targetType;

    public MonoModuleConstructor()
    {
    }

    public MonoModuleConstructor(Type targetType, bool dontDestroy)
    {
        _targetType = targetType;
        _dontDestory = dontDestroy;
    }

    public static ModuleSupport IsSupport(Type type) => ModuleSupport.FullSupport;

    public bool IsValid() => _targetType != null;

    public bool Create(string name, [NotNullWhen(true)] out IModule? result)
    {
        result = null;
        // Checked before the object is made, so a refused type leaves no empty object in the
        // scene.
        if (_targetType == null || !typeof(Component).IsAssignableFrom(_targetType) || !typeof(IModule).IsAssignableFrom(_targetType))
        {
            return false;
        }

        var gameObject = new GameObject(name);
        if (_dontDestory)
        {
            EngineObject.DontDestroyOnLoad(gameObject);
        }

        // The check above guarantees this cast. Initialize runs last, when the component is
        // already attached to its object.
        result = (IModule)gameObject.AddComponent(_targetType);
        result.Initialize();
        return true;
    }
}
