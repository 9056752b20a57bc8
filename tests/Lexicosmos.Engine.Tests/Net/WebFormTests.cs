/*
 * Checks that WebForm.Encode joins fields as name=value pairs in insertion order, with values
 * form-encoded.
 */
namespace Lexicosmos.Engine.Tests.Net;

public class WebFormTests
{
    /// <summary>
    /// A space becomes a plus, &amp; and = are escaped so they cannot split a field, and an empty
    /// value keeps its equals sign.
    /// </summary>
    [Theory]
    [InlineData("café", "word=caf%C3%A9")]
    [InlineData("new york", "word=new+york")]
    [InlineData("a&b=c", "word=a%26b%3Dc")]
    [InlineData("日本", "word=%E6%97%A5%E6%9C%AC")]
    [InlineData("", "word=")]
    public void Values_are_utf8_percent_encoded(string value, string expected)
    {
        var form = new WebForm();
        form.AddField("word", value);
        Assert.Equal(expected, form.Encode());
    }

    [Fact]
    public void Fields_keep_the_order_they_were_added_in()
    {
        var form = new WebForm();
        form.AddField("id", "abc");
        form.AddField("word", "dog");
        form.AddField("amount", "100");
        Assert.Equal("id=abc&word=dog&amount=100", form.Encode());
    }
}
