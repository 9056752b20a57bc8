/*
 * Checks JsonRecordMapper.TryMap, which fills plain records from JSON text and reports misfits
 * through its return value and an error string. Reply and Neighbour are the target shapes,
 * covering nested records, lists, an array, and text, float and integer fields. The tests go from
 * a full match, through missing keys, to bodies that must be refused.
 */
namespace Lexicosmos.Engine.Tests.Net;

public class JsonRecordMapperTests
{
    /// <summary>
    /// Keys are matched to these field names, so renaming a field breaks the mapping in the tests.
    /// </summary>
    public sealed class Neighbour
    {
        public string word = "";
        public float x;
        public float y;
        public int rank;
    }

    /// <summary>
    /// The initial values matter: a key missing from the JSON leaves its field as set here, so the
    /// lists stay empty and not null.
    /// </summary>
    public sealed class Reply
    {
        public string word = "";
        public List<Neighbour> neighbours = new();
        public List<string> tags = new();
        public List<float> scores = new();
        public float[] weights = Array.Empty<float>();
    }

    [Fact]
    public void Nested_records_and_lists_map_by_field_name_and_unknown_keys_are_ignored()
    {
        const string json = """
            {"word":"cat","extra":{"deep":[1,2]},
             "neighbours":[{"word":"dog","x":0.5,"y":-1,"rank":12,"more":true},{"word":"café","x":1e-3,"y":2,"rank":3}],
             "tags":["a","b"],"scores":[0.25,1],"weights":[3.5]}
            """;

        Assert.True(JsonRecordMapper.TryMap<Reply>(json, out var reply, out var error), error);

        Assert.Equal("cat", reply.word);
        Assert.Equal(new[] { "dog", "café" }, reply.neighbours.Select(n => n.word));
        Assert.Equal(0.5f, reply.neighbours[0].x);
        Assert.Equal(-1f, reply.neighbours[0].y);
        Assert.Equal(12, reply.neighbours[0].rank);
        // Compared to six decimals, since 1e-3 has no exact float form.
        Assert.Equal(0.001f, reply.neighbours[1].x, 6);
        Assert.Equal(new[] { "a", "b" }, reply.tags);
        Assert.Equal(new[] { 0.25f, 1f }, reply.scores);
        Assert.Equal(new[] { 3.5f }, reply.weights);
    }

    [Fact]
    public void Missing_keys_keep_the_field_defaults()
    {
        Assert.True(JsonRecordMapper.TryMap<Reply>("{\"word\":\"x\"}", out var reply, out _));
        Assert.Empty(reply.neighbours);
        Assert.Empty(reply.tags);
    }

    /// <summary>
    /// Covers text that is not JSON, a root that is not an object, wrong value types at the top, in
    /// a list and in a nested record, text after the object, and an unclosed object. The rank of
    /// 1.5 fails because the field is an int and is not rounded.
    /// </summary>
    [Theory]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("{\"word\": 5}")]
    [InlineData("{\"neighbours\": \"dog\"}")]
    [InlineData("{\"scores\": [\"high\"]}")]
    [InlineData("{\"neighbours\": [{\"rank\": 1.5}]}")]
    [InlineData("{\"word\":\"cat\"} trailing")]
    [InlineData("{\"word\":\"cat\"")]
    public void Bodies_that_do_not_fit_are_failures_with_a_reason(string json)
    {
        Assert.False(JsonRecordMapper.TryMap<Reply>(json, out var reply, out var error));
        // A failure hands back no half-filled record, even when an earlier key had mapped.
        Assert.Null(reply);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_null_body_is_a_failure_not_an_exception()
    {
        Assert.False(JsonRecordMapper.TryMap<Reply>(null!, out _, out var error));
        Assert.NotNull(error);
    }
}
