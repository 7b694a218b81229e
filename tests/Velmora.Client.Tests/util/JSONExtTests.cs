/*
 * Checks the Load helpers, which read a typed value by key and write the default into the object
 * when the key is missing. The tests compare both the returned value and the object's text
 * afterwards.
 */
using Velmora.Client.Util;

namespace Velmora.Client.Tests.Util;

public sealed class JSONExtTests
{
    /// <summary>
    /// Fractions are cut toward zero, so -2.7 gives -2, and the stored number stays as it was. A
    /// value of the wrong kind yields the default 5 without being overwritten.
    /// </summary>
    [Theory]
    [InlineData("""{"n":7}""", 7, """{"n":7}""")]
    [InlineData("""{"n":2.9}""", 2, """{"n":2.9}""")]
    [InlineData("""{"n":-2.7}""", -2, """{"n":-2.7}""")]
    [InlineData("""{}""", 5, """{"n":5}""")]
    [InlineData("""{"n":"text"}""", 5, """{"n":"text"}""")]
    public void Reading_an_int_writes_the_default_under_a_missing_key_only(string data, int expected, string after)
    {
        var value = JsonValue.Parse(data);
        Assert.Equal(expected, value.LoadIntValue("n", 5));
        Assert.Equal(after, value.ToString());
    }

    [Fact]
    public void Reading_from_no_data_returns_the_default()
    {
        // The helpers accept a null receiver, where there is no object to write the default into.
        JsonValue? none = null;
        Assert.Equal(4, none.LoadIntValue("n", 4));
        Assert.Equal("d", none.LoadStringValue("s", "d"));
    }

    [Fact]
    public void Each_kind_reads_with_its_default_and_leaves_it_behind()
    {
        var data = JsonValue.Object();
        Assert.Equal("", data.LoadStringValue("s", ""));
        Assert.Equal(1735689600123L, data.LoadLongValue("l", 1735689600123L));
        Assert.Equal(0.5f, data.LoadFloatValue("f", 0.5f));
        Assert.True(data.LoadBoolValue("b", true));
        Assert.Equal(JsonKind.Null, data.LoadJSONValue("j").Kind);
        Assert.Equal("x", data.LoadJSONValue("k", JsonValue.Of("x")).Text);
        Assert.Equal("""{"s":"","l":1735689600123,"f":0.5,"b":true,"j":null,"k":"x"}""", data.ToString());
    }
}
