/*
 * Pairs an interface type with the constructor that makes its module, as one entry of the JSON
 * record. Create guards only against a missing constructor; App.CreateModules checks IsEnable and
 * ModuleType before calling it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace Throng.Game.Core;

/// <summary>One entry of the application record: whether it is on, the interface it fills and how to make it.</summary>
public struct ModuleConstructorInfo
{
    [JsonInclude]
    [JsonPropertyName("_isEnable")]
    internal bool _isEnable;

    /// <summary>
    /// Null also when the JSON names a type RecordTypes does not know; App.CreateModules then logs
    /// an error and skips the entry.
    /// </summary>
    [JsonInclude]
    [JsonPropertyName("_moduleType")]
    internal Type? _moduleType;

    [JsonInclude]
    [JsonPropertyName("_moduleConstructor")]
    internal IModuleConstructor? _moduleConstructor;

    /// <summary>
    /// Gives an entry that is switched off and has no constructor, so IsValid and Create both
    /// return false.
    /// </summary>
    public ModuleConstructorInfo(Type moduleType)
    {
        _isEnable = false;
        _moduleType = moduleType;
        _moduleConstructor = null;
    }

    public ModuleConstructorInfo(Type? moduleType, IModuleConstructor? constructor, bool isEnable = true)
    {
        _isEnable = isEnable;
        _moduleType = moduleType;
        _moduleConstructor = constructor;
    }

    [JsonIgnore]
    public readonly bool IsEnable => _isEnable;

    [JsonIgnore]
    public readonly Type? ModuleType => _moduleType;

    [JsonIgnore]
    public readonly bool IsValid => _moduleConstructor != null && _moduleConstructor.IsValid();

    [JsonIgnore]
    public readonly IModuleConstructor? Constructor => _moduleConstructor;

    /// <summary>The module's name is its interface's short name without the leading I.</summary>
    public readonly bool Create([NotNullWhen(true)] out IModule? module)
    {
        module = null;
        if (_moduleConstructor == null)
        {
            return false;
        }

        return _moduleConstructor.Create(ModuleName(_moduleType), out module);
    }

    internal static string ModuleName(Type? type)
    {
        if (type == null)
        {
            return string.Empty;
        }

        var name = type.Name;
        // Drops the first character of an interface's name without checking that it is an I:
        // IModule gives "Module". Other types keep their full name.
        return type.IsInterface && name.Length > 0 ? name[1..] : name;
    }
}
