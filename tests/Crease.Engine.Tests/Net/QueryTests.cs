/*
 * Tests the Query helpers that build the query part of an address, first on strings alone and then
 * through a real request to a LoopbackServer. The last test matters because it takes the target as
 * the server received it, after the client has parsed and sent the address, and decodes it back to
 * the starting value.
 */
using System.Text;
using Crease.Engine.Net;

namespace Crease.Engine.Tests.Net;

public sealed class QueryTests
{
    [Theory]
    [InlineData("a&b", "a%26b")]
    [InlineData("k=v", "k%3Dv")]
    [InlineData("two words", "two%20words")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("#frag?x/y", "%23frag%3Fx%2Fy")]
    [InlineData("100%", "100%25")]
    [InlineData("é", "%C3%A9")]
    [InlineData("漢字", "%E6%BC%A2%E5%AD%97")]
    [InlineData("🙂", "%F0%9F%99%82")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Escape_percent_encodes_what_would_change_the_query(string? value, string expected)
    {
        Assert.Equal(expected, Query.Escape(value));
    }

    [Fact]
    public void A_lone_surrogate_is_sent_as_a_replacement_character_instead_of_failing()
    {
        // Built at run time: attribute arguments cannot carry a lone surrogate.
        string high = "a" + (char)0xD800 + "b";
        // A low surrogate with no high one before it is as invalid as the reverse; both become
        // U+FFFD, which is EF BF BD in UTF-8.
        string low = (char)0xDC00 + "";
        Assert.Equal("a%EF%BF%BDb", Query.Escape(high));
        Assert.Equal("%EF%BF%BD", Query.Escape(low));
        // The valid pair must survive intact while the unpaired high surrogate after it is
        // replaced.
        Assert.Equal("%F0%9F%99%82%EF%BF%BD", Query.Escape("🙂" + (char)0xD83D));
    }

    [Theory]
    [InlineData("obstaclesv2")]
    [InlineData("1.0.3")]
    [InlineData("3f2a-9c_~")]
    [InlineData("0")]
    public void A_value_that_needs_no_escaping_is_returned_unchanged(string value)
    {
        // Same compares references: the very string passed in must come back, with no copy made.
        Assert.Same(value, Query.Escape(value));
    }

    [Fact]
    public void Param_and_Append_write_an_ampersand_name_and_escaped_value()
    {
        Assert.Equal("&game_key=a%26b%3Dc", Query.Param("game_key", "a&b=c"));
        Assert.Equal("&game_ab_testing=", Query.Param("game_ab_testing", null));

        var builder = new StringBuilder("?");
        // Append hands back a builder, which is what lets calls be nested; the inner one runs
        // first, so level precedes name.
        Query.Append(Query.Append(builder, "level", "3"), "name", "Fold It");
        Assert.Equal("?&level=3&name=Fold%20It", builder.ToString());
    }

    [Fact]
    public async Task An_escaped_value_reaches_the_server_as_one_value()
    {
        // Unescaped, the ampersand would start a new pair and the space would cut the target short
        // in the request line.
        const string awkward = "a&b=c d é🙂";
        await using var server = LoopbackServer.Answering(200, "ok");
        using var client = new WebClient();

        string url = server.Url("/v2/analytics/game-start?") + Query.Param("game_key", awkward) + Query.Param("level", "3");
        using WebRequest request = client.Get(url);
        await request.Completion.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(WebRequestResult.Success, request.Result);
        string target = Assert.Single(server.Targets);
        Assert.Equal("/v2/analytics/game-start?&game_key=a%26b%3Dc%20d%20%C3%A9%F0%9F%99%82&level=3", target);
        // Param starts with an ampersand, so the text after the question mark begins with an empty
        // entry, which is dropped here.
        string[] pairs = target[(target.IndexOf('?') + 1)..].Split('&', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["game_key", "level"], pairs.Select(p => p.Split('=')[0]));
        // Splitting at the equals sign is sound because the one inside the value travels as %3D.
        Assert.Equal(awkward, Uri.UnescapeDataString(pairs[0].Split('=')[1]));
    }
}
