using System.Globalization;
using System.Text.Json;

namespace Throng.Engine.Platform;

/// <summary>
/// One remote-configuration value as received (string, number or boolean) and its readings
/// as each of the four types. Numbers keep their text so large integers read back exactly.
/// </summary>
internal readonly struct RemoteValue
{
    private readonly Kind _kind;
    private readonly string _text;
    private readonly double _number;
    private readonly bool _flag;
    private readonly bool _integral;

    private RemoteValue(Kind kind, string text, double number, bool flag, bool integral = false)
    {
        _kind = kind;
        _text = text;
        _number = number;
        _flag = flag;
        _integral = integral;
    }

    private enum Kind
    {
        String,
        Number,
        Bool,
    }

    public static RemoteValue FromString(string text) => new(Kind.String, text, 0, false);

    public static RemoteValue FromBool(bool flag) => new(Kind.Bool, flag ? "true" : "false", flag ? 1 : 0, flag);

    public static RemoteValue FromNumber(double number) => new(Kind.Number, number.ToString("R", CultureInfo.InvariantCulture), number, number != 0);

    public static RemoteValue FromInteger(long number) => new(Kind.Number, number.ToString(CultureInfo.InvariantCulture), number, number != 0, integral: true);

    /// <summary>Takes a plain value handed over as a default; false for a type that cannot be a remote value.</summary>
    public static bool TryFromObject(object? value, out RemoteValue result)
    {
        result = value switch
        {
            string text => FromString(text),
            bool flag => FromBool(flag),
            int or long or short or byte or sbyte or ushort or uint => FromInteger(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
            float single => FromNumber(single),
            double number => FromNumber(number),
            decimal money => FromNumber((double)money),
            _ => default,
        };
        return value is string or bool or int or long or short or byte or sbyte or ushort or uint or float or double or decimal;
    }

    /// <summary>Reads a JSON string, number or boolean; false for anything else.</summary>
    public static bool TryFromJson(JsonElement element, out RemoteValue result)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                result = FromString(element.GetString()!);
                return true;
            case JsonValueKind.Number:
                result = new RemoteValue(Kind.Number, element.GetRawText(), element.GetDouble(), element.GetDouble() != 0);
                return true;
            case JsonValueKind.True:
            case JsonValueKind.False:
                result = FromBool(element.GetBoolean());
                return true;
            default:
                result = default;
                return false;
        }
    }

    /// <summary>
    /// True when <paramref name="fetched"/> has this default's kind; an integer default also
    /// needs a whole number, since its readers take only the whole part.
    /// </summary>
    public bool Accepts(RemoteValue fetched) =>
        fetched._kind == _kind && (!_integral || (double.IsFinite(fetched._number) && Math.Floor(fetched._number) == fetched._number));

    /// <summary>The kind for messages, with its article: "an integer", "a number", "a string", "a boolean".</summary>
    public string DescribeKind() => _kind switch
    {
        Kind.Bool => "a boolean",
        Kind.Number => _integral ? "an integer" : "a number",
        _ => "a string",
    };

    public string AsString() => _text ?? "";

    public bool AsBool() => _kind switch
    {
        Kind.Bool => _flag,
        Kind.Number => _number != 0,
        _ => _text == "1" || string.Equals(_text, "true", StringComparison.OrdinalIgnoreCase),
    };

    public long AsLong()
    {
        if (_kind == Kind.Bool)
        {
            return _flag ? 1 : 0;
        }

        if (long.TryParse(_text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var exact))
        {
            return exact;
        }

        var number = AsDouble();
        return double.IsNaN(number) ? 0 : (long)Math.Clamp(Math.Truncate(number), long.MinValue, long.MaxValue);
    }

    public double AsDouble() => _kind switch
    {
        Kind.Bool => _flag ? 1 : 0,
        Kind.Number => _number,
        _ => double.TryParse(_text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : 0,
    };

    public void WriteTo(Utf8JsonWriter writer)
    {
        switch (_kind)
        {
            case Kind.Bool:
                writer.WriteBooleanValue(_flag);
                break;
            case Kind.Number:
                writer.WriteRawValue(_text);
                break;
            default:
                writer.WriteStringValue(_text);
                break;
        }
    }
}
