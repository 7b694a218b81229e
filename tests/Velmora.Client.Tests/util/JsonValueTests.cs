/*
 * Covers the JSON value type from parsing through lookup and editing to writing. Most tests parse
 * a short text, act on the value and compare the text written back, so key order and number form
 * count as part of the result.
 */
using System.Text.Json;
using Velmora.Client.Util;

namespace Velmora.Client.Tests.Util;

public sealed class JsonValueTests
{
    [Fact]
    public void Text_read_and_written_again_keeps_key_order_kinds_and_exact_timestamps()
    {
        const string text = """{"z":1,"a":[1.5,"x",true,null,{"k":-3}],"m":{"at":1735689600123,"f":false},"s":"ü \" \\"}""";
        var value = JsonValue.Parse(text);

        Assert.Equal(["z", "a", "m", "s"], value.Keys);
        Assert.Equal(1735689600123, value["m"]!["at"]!.Integer);
        Assert.True(value["m"]!["at"]!.IsIntegral);
        // A JSON null is a value of kind Null, while a missing key or index gives a C# null.
        Assert.Equal(JsonKind.Null, value["a"]![3]!.Kind);
        Assert.Equal(text, value.ToString().Replace("\\u00FC", "ü").Replace("\\u0022", "\\\""));
    }

    /// <summary>
    /// Notation decides, not value: 1.0 and 1e3 are whole numbers yet not integral.
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so AsDouble gives the neighbour
    /// ending in 992 while AsLong stays exact.
    /// </summary>
    [Theory]
    [InlineData("1", true, 1L, 1.0)]
    [InlineData("1.0", false, 1L, 1.0)]
    [InlineData("-2.7", false, -2L, -2.7)]
    [InlineData("9007199254740993", true, 9007199254740993L, 9007199254740992.0)]
    [InlineData("1e3", false, 1000L, 1000.0)]
    public void A_number_knows_whether_its_integer_is_authoritative(string text, bool integral, long integer, double number)
    {
        var value = JsonValue.Parse(text);
        Assert.Equal(integral, value.IsIntegral);
        Assert.Equal(integer, value.AsLong());
        Assert.Equal(number, value.AsDouble());
    }

    [Fact]
    public void Lookups_of_what_is_not_there_give_nothing_or_the_default()
    {
        var value = JsonValue.Parse("""{"list":[1],"name":"x","n":3}""");
        Assert.Null(value["missing"]);
        Assert.Null(value["list"]![5]);
        Assert.Null(value["name"]![0]);
        Assert.Equal("fallback", value.GetString("n", "fallback"));
        Assert.Equal(7, value.GetInt("name", 7));
        Assert.False(value.HasField("missing"));
    }

    [Fact]
    public void Replacing_a_field_keeps_its_place_and_an_empty_value_becomes_an_object()
    {
        var value = JsonValue.Parse("""{"a":1,"b":2}""");
        value["a"] = "one";
        Assert.Equal("""{"a":"one","b":2}""", value.ToString());

        // SetField turns a Null value into an object in place, but throws on a text value rather
        // than discard it.
        var empty = JsonValue.Null();
        empty.SetField("k", true);
        Assert.Equal("""{"k":true}""", empty.ToString());
        Assert.Throws<InvalidOperationException>(() => JsonValue.Of("text").SetField("k", 1));
    }

    [Fact]
    public void Baked_text_goes_out_as_it_stands_and_broken_text_is_refused()
    {
        // Baked text is inserted without quotes or escaping, so it has to be valid JSON itself.
        var value = JsonValue.Object().SetField("raw", JsonValue.Baked("""{"x":[1,2]}"""));
        Assert.Equal("""{"raw":{"x":[1,2]}}""", value.ToString());
        Assert.ThrowsAny<JsonException>(() => JsonValue.Parse("{\"a\":"));
        Assert.Null(JsonValue.TryParse("not json"));
    }

    [Fact]
    public void A_copy_is_deep()
    {
        var original = JsonValue.Parse("""{"o":{"l":[1]}}""");
        var copy = original.Copy();
        // The change is made two levels down, where a shallow copy would still share the list with
        // the original.
        copy["o"]!["l"]!.Add(2);
        Assert.Equal("""{"o":{"l":[1]}}""", original.ToString());
    }
}
