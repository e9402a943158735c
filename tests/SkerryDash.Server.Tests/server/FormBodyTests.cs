/*
 * Checks how FormBody reads a URL-encoded form and how SaveProtocol.IsBase64 judges a save's text,
 * with no server involved. Read puts an ASCII body behind a PipeReader, and the tests then compare
 * the decoded fields, as raw bytes and as strings. The Base64 cases call the check directly on
 * UTF-8 bytes.
 */
using System.IO.Pipelines;
using System.Text;

namespace SkerryDash.Server.Tests.Server;

public class FormBodyTests
{
    static async Task<FormBody> Read(string body)
    {
        var bytes = Encoding.ASCII.GetBytes(body);
        return await FormBody.ReadAsync(PipeReader.Create(new MemoryStream(bytes)), bytes.Length, 1 << 20, default);
    }

    /// <summary>
    /// A broken escape stays as text and decoding carries on behind it: in "%4g%41" the first three
    /// characters are kept and "%41" becomes "A". A name without "=" counts as present and empty,
    /// not as missing.
    /// </summary>
    [Theory]
    [InlineData("v=plain", "plain")]
    [InlineData("v=a+b", "a b")]
    [InlineData("v=%2B%2f%3D", "+/=")]
    [InlineData("v=%41", "A")]
    [InlineData("v=x%41", "xA")]
    [InlineData("v=%", "%")]
    [InlineData("v=%4", "%4")]
    [InlineData("v=%4g%41", "%4gA")]
    [InlineData("v=%%41", "%A")]
    [InlineData("v=100%", "100%")]
    [InlineData("v=%E3%83%89+%ED%82%A4", "ド 키")]
    [InlineData("v=", "")]
    [InlineData("v", "")]
    public async Task ValuesDecodeAsFormsDo(string body, string expected)
    {
        using var form = await Read(body);
        Assert.Equal(expected, Encoding.UTF8.GetString(form.SingleBytes("v")!));
        Assert.Equal(expected, form.Single("v", 64));
    }

    [Fact]
    public async Task ALongValueWithEscapesThroughoutDecodesWhole()
    {
        // A save's text as the game sends it: Base64 whose "+", "/" and "=" are escaped.
        var text = Convert.ToBase64String(Enumerable.Range(0, 30_000).Select(i => (byte)(i * 7919 >> 3)).ToArray());
        using var form = await Read("userID=x&dataFile=" + Uri.EscapeDataString(text) + "&backup=auto");
        Assert.Equal(text, Encoding.ASCII.GetString(form.SingleBytes("dataFile")!));
        Assert.Equal("auto", form.Single("backup", 16));
    }

    /// <summary>
    /// "QUJDRé=" is seven characters but eight UTF-8 bytes, so its length is a multiple of four and
    /// only the character itself can fail it.
    /// </summary>
    [Theory]
    [InlineData("QUJDRA==", true)]
    [InlineData("QUJDREU=", true)]
    [InlineData("QUJDREVG", true)]
    [InlineData("ab+/09AZ", true)]
    [InlineData("QUJDRA=", false)]
    [InlineData("QUJD RA=", false)]
    [InlineData("QU=DRA==", false)]
    [InlineData("QUJDR===", false)]
    [InlineData("QUJDRA-_", false)]
    [InlineData("QUJDRé=", false)]
    public void Base64IsCheckedAsTheCipherWritesIt(string text, bool ok) =>
        Assert.Equal(ok, SaveProtocol.IsBase64(Encoding.UTF8.GetBytes(text)));
}
