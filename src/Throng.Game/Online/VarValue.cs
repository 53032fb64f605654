using System.Text.Json.Serialization;

namespace Throng.Game.Online;

/// <summary>
/// One default remote-configuration value as set on the application record. Numbers and
/// booleans all travel in a 32-bit float and are converted on the way out.
/// </summary>
public readonly struct VarValue
{
    [JsonInclude, JsonPropertyName("_type")]
    private readonly VarValueType _type;

    [JsonInclude, JsonPropertyName("_stringValue")]
    private readonly string? _stringValue;

    [JsonInclude, JsonPropertyName("_floatValue")]
    private readonly float _floatValue;

    // The parameters carry the field names because that is how the record's reader matches them.
    [JsonConstructor]
    public VarValue(VarValueType _type, string? _stringValue, float _floatValue)
    {
        this._type = _type;
        this._stringValue = _stringValue;
        this._floatValue = _floatValue;
    }

    [JsonIgnore]
    public VarValueType Type => _type;

    public static VarValue FromString(string value) => new(VarValueType.String, value, 0f);

    public static VarValue FromInt(int value) => new(VarValueType.Int, null, value);

    public static VarValue FromDouble(float value) => new(VarValueType.Double, null, value);

    public static VarValue FromBool(bool value) => new(VarValueType.Bool, null, value ? 1f : 0f);

    /// <summary>
    /// The value as the service takes it: the string; an int truncated toward zero; the float
    /// itself, not widened; a bool that is true exactly when the truncated float is 1.
    /// </summary>
    public object GetValue() => _type switch
    {
        VarValueType.String => _stringValue ?? "",
        VarValueType.Int => (int)_floatValue,
        VarValueType.Double => _floatValue,
        VarValueType.Bool => (int)_floatValue == 1,
        _ => throw new NotImplementedException($"VarValue::GetValue() no conversion for type {(int)_type}"),
    };

    public long GetLong() => (long)_floatValue;
}
