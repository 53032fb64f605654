/*
 * Holds one named value together with its kind and writes it as JSON. The factory methods choose
 * the kind and fill the one field it uses, leaving the others null or zero. Value and WriteTo then
 * go by the kind to pick the field to read, so a new kind needs an arm in both, and in KindName.
 * AnalyticsSink calls WriteTo for each parameter while it builds an event's line.
 */
using System.Globalization;
using System.Text.Json;

namespace Throng.Engine.Platform;

/// <summary>One named parameter of an analytics event, with the kind it was given as.</summary>
public readonly record struct AnalyticsParameter
{
    /// <summary>
    /// Private, so a kind and its filled field are paired only by the factories; a default struct
    /// skips this and reads as a String with null name and text.
    /// </summary>
    private AnalyticsParameter(string name, AnalyticsValueKind kind, string? text, long integer, double number)
    {
        Name = name;
        Kind = kind;
        Text = text;
        Integer = integer;
        Number = number;
    }

    public string Name { get; }

    public AnalyticsValueKind Kind { get; }

    /// <summary>The value of a String or Object parameter.</summary>
    public string? Text { get; }

    /// <summary>The value of an Int, Long or Bool (1 or 0) parameter.</summary>
    public long Integer { get; }

    /// <summary>The value of a Float or Double parameter.</summary>
    public double Number { get; }

    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsValueKind.String, value, 0, 0);

    public static AnalyticsParameter Of(string name, int value) => new(name, AnalyticsValueKind.Int, null, value, 0);

    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsValueKind.Long, null, value, 0);

    public static AnalyticsParameter Of(string name, float value) => new(name, AnalyticsValueKind.Float, null, 0, value);

    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsValueKind.Double, null, 0, value);

    public static AnalyticsParameter Of(string name, bool value) => new(name, AnalyticsValueKind.Bool, null, value ? 1 : 0, 0);

    /// <summary>
    /// Only the text is kept, taken now, so later changes to the object do not show. Invariant
    /// culture turns 1.5 into "1.5" on every machine; null becomes empty text.
    /// </summary>
    public static AnalyticsParameter OfObject(string name, object? value) =>
        new(name, AnalyticsValueKind.Object, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "", 0, 0);

    /// <summary>The value as a plain object of its own kind (a float stays a float).</summary>
    public object Value => Kind switch
    {
        AnalyticsValueKind.Int => (int)Integer,
        AnalyticsValueKind.Long => Integer,
        AnalyticsValueKind.Float => (float)Number,
        AnalyticsValueKind.Double => Number,
        AnalyticsValueKind.Bool => Integer == 1,
        _ => Text ?? "",
    };

    /// <summary>
    /// The writer must be where a value may start, such as inside the open "parameters" array.
    /// </summary>
    internal void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("name", Name);
        writer.WriteString("kind", KindName(Kind));
        writer.WritePropertyName("value");
        switch (Kind)
        {
            case AnalyticsValueKind.Int or AnalyticsValueKind.Long:
                writer.WriteNumberValue(Integer);
                break;
            case AnalyticsValueKind.Float when double.IsFinite(Number):
                // Narrowing undoes the widening in Of: 0.1f is held as 0.10000000149011612 but
                // written as 0.1.
                writer.WriteNumberValue((float)Number);
                break;
            case AnalyticsValueKind.Double when double.IsFinite(Number):
                writer.WriteNumberValue(Number);
                break;
            // Only NaN and the infinities get here, after the finite cases above. WriteNumberValue
            // throws on them, so they are written as text such as "NaN".
            case AnalyticsValueKind.Float or AnalyticsValueKind.Double:
                writer.WriteStringValue(Number.ToString(CultureInfo.InvariantCulture));
                break;
            case AnalyticsValueKind.Bool:
                writer.WriteBooleanValue(Integer == 1);
                break;
            default:
                writer.WriteStringValue(Text);
                break;
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Spelled out so that renaming an enum member leaves the recorded lines unchanged.
    /// </summary>
    private static string KindName(AnalyticsValueKind kind) => kind switch
    {
        AnalyticsValueKind.String => "string",
        AnalyticsValueKind.Int => "int",
        AnalyticsValueKind.Long => "long",
        AnalyticsValueKind.Float => "float",
        AnalyticsValueKind.Double => "double",
        AnalyticsValueKind.Bool => "bool",
        _ => "object",
    };
}
