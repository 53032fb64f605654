/*
 * Pins how a VarValue turns its stored float or string into a typed object or a long, and which
 * JSON form it is written to and read from.
 */
using System.Text.Json;
using Throng.Game.Online;

namespace Throng.Game.Tests.Online;

public sealed class VarValueTests
{
    /// <summary>
    /// Int drops the fraction, so -2.9 gives -2. Bool is true for 1.0 and 1.5 but false for 0.99
    /// and 2, as if the number were truncated and compared with 1. A Double comes back as a boxed
    /// float.
    /// </summary>
    [Theory]
    [InlineData(VarValueType.Int, 2.9f, 2)]
    [InlineData(VarValueType.Int, -2.9f, -2)]
    [InlineData(VarValueType.Bool, 1.0f, true)]
    [InlineData(VarValueType.Bool, 1.5f, true)]
    [InlineData(VarValueType.Bool, 0.99f, false)]
    [InlineData(VarValueType.Bool, 2f, false)]
    [InlineData(VarValueType.Double, 0.1f, 0.1f)]
    public void Numbers_convert_by_their_type(VarValueType type, float stored, object expected)
    {
        var value = new VarValue(type, null, stored).GetValue();

        Assert.Equal(expected, value);
        Assert.IsType(expected.GetType(), value);
    }

    [Fact]
    public void A_string_yields_itself_and_long_reads_truncate_toward_zero()
    {
        Assert.Equal("Ninja", VarValue.FromString("Ninja").GetValue());
        Assert.Equal(-3L, new VarValue(VarValueType.Double, null, -3.7f).GetLong());
        Assert.Equal(90L, VarValue.FromInt(90).GetLong());
    }

    [Fact]
    public void An_unknown_type_is_a_programming_error()
    {
        // C# lets any number be cast to an enum, so 7 gets past the compiler and must be refused
        // at run time.
        Assert.Throws<NotImplementedException>(() => new VarValue((VarValueType)7, null, 1f).GetValue());
    }

    [Fact]
    public void The_record_form_reads_back_the_same_value()
    {
        var json = JsonSerializer.Serialize(VarValue.FromBool(true));
        Assert.Equal("{\"_type\":3,\"_stringValue\":null,\"_floatValue\":1}", json);

        // The absent _stringValue is accepted, and type 1 reads 45.6 as 45.
        var read = JsonSerializer.Deserialize<VarValue>("{\"_type\":1,\"_floatValue\":45.6}");
        Assert.Equal(45, read.GetValue());
    }
}
