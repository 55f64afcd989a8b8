/*
 * Covers the static helpers of HttpUtils and the JSON token extensions: reading and writing query
 * strings, telling byte bodies from text, wording errors, adding headers and reading bodies as
 * text or JSON. The tests share no state and send nothing; they build URIs, messages or tokens in
 * memory, call a helper and compare the exact result. The expected strings therefore pin down
 * details of escaping and order.
 */
using System.Net;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Norrow.Wendry.Network;

namespace Wendry.Tests.Network;

public class HttpUtilsTests
{
    [Fact]
    public void Parsing_a_query_keeps_piece_order_and_gives_pieces_without_exactly_one_equals_an_empty_value()
    {
        // The second a overwrites the value but keeps the first one's place, so the order is a, b,
        // c. "c=2=3" has two equals signs and yields an empty value. Text without a question mark,
        // such as "x=1", is read as a query as a whole.
        var entries = HttpUtils.ParseQueryString("http://h/p?a=1&b&c=2=3&a=4");

        Assert.Equal([new("a", "4"), new("b", ""), new("c", "")], entries.ToArray());
        Assert.Empty(HttpUtils.ParseQueryString(""));
        Assert.Equal([new("x", "1")], HttpUtils.ParseQueryString("x=1").ToArray());
    }

    [Theory]
    [InlineData("http://h/p?x=1", "http://h/p?x=a%20b&y=")]
    [InlineData("http://h/p", "http://h/p?x=a%20b&y=")]
    [InlineData("http://h/p?z=%2F&x=old#frag", "http://h/p?z=%2F&x=a%20b&y=#frag")]
    public void Adding_to_a_query_escapes_the_pairs_keeps_existing_places_and_leaves_old_values_alone(string uri, string expected)
    {
        // An existing x gets the new value where it stands, while y goes last and its null value
        // is written as "y=". The z case shows that %2F is not escaped again and that the fragment
        // stays behind the query.
        var result = HttpUtils.AddQuery(new Uri(uri), [new("x", "a b"), new("y", null)]);

        Assert.Equal(expected, result.AbsoluteUri);
    }

    [Fact]
    public void Adding_to_a_query_escapes_everything_outside_the_unreserved_set_as_utf8()
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "http://h/");

        // This overload writes the new address back to the request. The letter ü becomes its two
        // UTF-8 bytes C3 BC, and !*'() are escaped too, while -_.~ stay.
        HttpUtils.AddQuery(request, [new("k&=", "ü-_.~!*'()")]);

        Assert.Equal("http://h/?k%26%3D=%C3%BC-_.~%21%2A%27%28%29", request.RequestUri!.AbsoluteUri);
        Assert.Same(request.RequestUri, HttpUtils.AddQuery(request.RequestUri, null));
    }

    [Fact]
    public void A_query_string_is_written_in_map_order_escaped_only_when_asked()
    {
        var map = new OrderedDictionary<string, string> { ["b k"] = "1 2", ["a"] = "" };

        Assert.Equal("b k=1 2&a=", HttpUtils.ToQueryString(map, false));
        Assert.Equal("b%20k=1%202&a=", HttpUtils.ToQueryString(map, true));
        Assert.Equal("", HttpUtils.ToQueryString(null, true));
    }

    /// <summary>
    /// A declared media type wins over the way the body was built: a StringContent typed image/png
    /// counts as bytes. Without a type, ByteArrayContent counts as bytes and StringContent as text.
    /// The match is case-sensitive, so "Text/Plain" counts as bytes.
    /// </summary>
    public static TheoryData<string, HttpContent?, bool> ByteContentCases() => new()
    {
        { "json with a charset", new ByteArrayContent([1]) { Headers = { { "Content-Type", "application/json; charset=utf-8" } } }, false },
        { "capitals are not text", new ByteArrayContent([1]) { Headers = { { "Content-Type", "Text/Plain" } } }, true },
        { "image", new ByteArrayContent([1]) { Headers = { { "Content-Type", "image/png" } } }, true },
        { "bytes without a type", new ByteArrayContent([1]), true },
        { "string without a type", WithoutType(new StringContent("x")), false },
        { "string typed as image", new StringContent("x", Encoding.UTF8, "image/png"), true },
        { "no body", null, false },
    };

    [Theory]
    [MemberData(nameof(ByteContentCases))]
    public void Byte_content_is_told_from_the_media_type_or_else_from_how_the_body_was_built(string name, HttpContent? content, bool expected)
    {
        var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = content };

        Assert.Equal(expected, HttpUtils.HasByteContent(response));
    }

    [Fact]
    public void Without_a_content_type_a_ContentType_response_header_in_any_case_decides()
    {
        var response = new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent([1]) };
        // This is a response header without a hyphen, not the body's Content-Type; it gets to
        // decide because ByteArrayContent sets no type of its own.
        response.Headers.TryAddWithoutValidation("contenttype", "text/csv; x=y");

        Assert.False(HttpUtils.HasByteContent(response));
        Assert.False(HttpUtils.HasByteContent(null));
    }

    [Theory]
    [InlineData(200, "OK", null)]
    [InlineData(299, null, null)]
    [InlineData(404, "Not Found", "NotFound: Not Found")]
    [InlineData(500, "", "InternalServerError")]
    [InlineData(0, "Connection refused", "0: Connection refused")]
    [InlineData(599, null, "599")]
    public void The_error_message_names_the_status_and_adds_the_reason_when_there_is_one(int status, string? reason, string? expected)
    {
        // Status 0 and 599 have no enum name, so the number is printed; 299 still counts as
        // success and gives null.
        var response = new HttpResponseMessage((HttpStatusCode)status) { ReasonPhrase = reason };

        Assert.Equal(expected, HttpUtils.HttpErrorMessage(response));
    }

    [Fact]
    public void Headers_go_to_the_request_and_also_to_its_body_without_validation()
    {
        var request = new HttpRequestMessage(HttpMethod.Post, "http://h/") { Content = new ByteArrayContent([1]) };

        // Content-Language is a content header, which the request's own collection does not
        // accept, so it is looked up on the body. NonValidated returns "a,,b" as one raw value
        // instead of parsing it.
        HttpUtils.AddHeaders(request, [new("X-Odd", "a,,b"), new("Content-Language", "de")]);

        Assert.Equal(["a,,b"], request.Headers.NonValidated["X-Odd"]);
        Assert.Equal(["de"], request.Content.Headers.NonValidated["Content-Language"]);
        Assert.Equal("", HttpUtils.AsyncContentAsText(new HttpRequestMessage { Content = new StringContent("") }));
        Assert.Null(HttpUtils.AsyncContentAsText((HttpResponseMessage?)null));
    }

    [Fact]
    public void Json_helpers_treat_missing_and_null_tokens_alike()
    {
        var json = JObject.Parse("""{"a":{"b":5},"n":null,"s":"","arr":[],"o":{}}""");

        Assert.True(JTokenExtensions.IsNull(null));
        Assert.True(json["n"].IsNull());
        Assert.False(json["s"].IsNull());
        // The key "missing" gives a C# null while "n" gives a JSON null token; the extension
        // methods accept both.
        Assert.All(new[] { json["n"], json["s"], json["arr"], json["o"], json["missing"] }, t => Assert.True(t.IsNullOrEmpty()));
        Assert.False(json["a"].IsNullOrEmpty());
        Assert.Equal(5, json.ValueOrDefault("a.b", -1));
        Assert.Equal(-1, json.ValueOrDefault("a.c", -1));
        Assert.Equal(-1, json["n"].ValueOrDefault<int>(null, -1));
        Assert.Null(json["n"].ValueOrNull());
        Assert.Same(json["a"], json["a"].ValueOrNull());
    }

    [Fact]
    public void A_response_body_is_read_as_a_json_object_and_a_missing_or_broken_body_is_a_parse_error()
    {
        var ok = new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("""{"status":"ok"}""") };

        Assert.Equal("ok", (string?)ok.AsyncContentAsJson()["status"]);
        Assert.ThrowsAny<JsonException>(() => new HttpResponseMessage().AsyncContentAsJson());
        Assert.ThrowsAny<JsonException>(() => new HttpResponseMessage { Content = new StringContent("<html>") }.AsyncContentAsJson());
    }

    private static StringContent WithoutType(StringContent content)
    {
        // StringContent sets text/plain by itself, so the type has to be removed to reach the case
        // without one.
        content.Headers.ContentType = null;
        return content;
    }
}
