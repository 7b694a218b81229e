/*
 * Pins both directions of Base64Url: Decode restores the padding and the standard letters before
 * reading the bytes, and Encode takes them away again.
 */
using Velmora.Client.SignIn;

namespace Velmora.Client.Tests.SignIn;

public sealed class Base64UrlTests
{
    [Theory]
    [InlineData("AAECAw", new byte[] { 0, 1, 2, 3 })]        // 6 characters: "==" appended
    [InlineData("AAECAwQ", new byte[] { 0, 1, 2, 3, 4 })]    // 7 characters: "=" appended
    [InlineData("AAEC", new byte[] { 0, 1, 2 })]             // a whole number of groups: nothing appended
    [InlineData("-_8", new byte[] { 0xfb, 0xff })]           // the URL-safe letters stand for "+" and "/"
    public void Decode_pads_by_length_and_reads_the_url_safe_alphabet(string text, byte[] bytes) =>
        Assert.Equal(bytes, Base64Url.Decode(text));

    /// <summary>
    /// Four characters hold three bytes. One character over, as in "AAECA" (4 + 1), carries only
    /// six bits, too few for a byte, so Decode throws.
    /// </summary>
    [Theory]
    [InlineData("AAECA")]
    [InlineData("A")]
    public void A_length_of_one_more_than_a_group_is_no_base64url(string text) =>
        Assert.Equal("Illegal base64url string!", Assert.Throws<FormatException>(() => Base64Url.Decode(text)).Message);

    /// <summary>
    /// The bytes fb ff are "+/8=" in standard Base64 and "-_8" here.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xfb, 0xff }, "-_8")]
    [InlineData(new byte[] { 0, 1, 2, 3 }, "AAECAw")]
    public void Encode_drops_the_padding_and_uses_the_url_safe_letters(byte[] bytes, string text) =>
        Assert.Equal(text, Base64Url.Encode(bytes));
}
