/*
 * Checks how JSON text is read into and written from plain classes with public fields, and how
 * problems in the text are reported. Config, Inner and Wrapper are the target shapes, with initial
 * values that reveal whether a field was read. FromJson throws where TryFromJson returns false,
 * both with the same message, while UnknownFields separately lists names that reading passes over
 * silently.
 */
using Crease.Engine.Serialization;

namespace Crease.Engine.Tests.Serialization;

public sealed class JsonTests
{
    [Fact]
    public void Public_fields_are_read_by_exact_name_and_missing_ones_keep_their_initial_values()
    {
        // The comment and the unknown "extra" must not stop the reading, and "IsDevMode" differs
        // from the field only by its first letter's case, so the field keeps false.
        const string Text = """
            {
              // a comment in a hand-edited file
              "gameQzId": "a1b2c3",
              "UsersPercentPerSample": 0.1,
              "ABSample": ["obstaclesv2", "lowerironstrength"],
              "IsDevMode": true,
              "kind": 2,
              "inner": { "date": 20240501 },
              "extra": [1, 2]
            }
            """;

        Config config = Json.FromJson<Config>(Text);

        Assert.Equal("a1b2c3", config.gameQzId);
        Assert.Equal(0.1f, config.UsersPercentPerSample);
        Assert.Equal(["obstaclesv2", "lowerironstrength"], config.ABSample);
        Assert.False(config.isDevMode);
        Assert.Equal(Kind.Two, config.kind);
        Assert.Equal(20240501, config.inner.date);
        Assert.Equal("keep", config.untouched);
    }

    [Fact]
    public void Written_json_reads_back_and_pretty_text_is_indented_by_four_spaces()
    {
        var config = new Config { gameQzId = "<&é>", ABSample = ["a"], kind = Kind.Two };

        string compact = Json.ToJson(config);
        string pretty = Json.ToJson(new Inner { date = 3 }, pretty: true);

        Assert.Contains("\"gameQzId\":\"<&é>\"", compact, StringComparison.Ordinal);
        Assert.Contains("\"kind\":2", compact, StringComparison.Ordinal);
        Assert.Equal(config.ABSample, Json.FromJson<Config>(compact).ABSample);
        // Line ends are a plain \n on each platform, so the text is the same wherever it is
        // written.
        Assert.Equal("{\n    \"date\": 3\n}", pretty);
        Assert.Equal("null", Json.ToJson(null));
    }

    [Fact]
    public void A_bare_array_reads_through_a_data_wrapper()
    {
        // The wrapping is done by joining text around the array, which gives the reader an object
        // with one named field.
        Assert.Empty(Json.FromJson<Wrapper>("{\"data\":" + "[]" + "}").data);
        Assert.Equal([4, 5], Json.FromJson<Wrapper>("{\"data\":[{\"date\":4},{\"date\":5}]}").data.Select(i => i.date));
    }

    [Theory]
    [InlineData("{\n  \"gameQzId\": \"x\",\n  \"UsersPercentPerSample\": ,\n}", "line 3, column 28: ")]
    [InlineData("{\"inner\": {\"date\": \"soon\"}}", "line 1, column 26: ")]
    [InlineData("", "line 1, column 1: ")]
    [InlineData("null", "line 1, column 1: ")]
    [InlineData("{\"gameQzId\": \"x\"", "line 1, column 17: ")]
    public void Rejected_text_is_reported_with_a_one_based_line_and_column(string text, string start)
    {
        Assert.False(Json.TryFromJson(text, out Config? value, out string error));
        Assert.Null(value);
        Assert.StartsWith(start, error, StringComparison.Ordinal);
        // The library's own message ends with a zero-based LineNumber, which would contradict the
        // one-based position at the start.
        Assert.DoesNotContain("LineNumber", error, StringComparison.Ordinal);

        var thrown = Assert.Throws<System.Text.Json.JsonException>(() => Json.FromJson<Config>(text));
        Assert.Equal(error, thrown.Message);
    }

    [Fact]
    public void A_type_mismatch_names_the_member_path()
    {
        Assert.False(Json.TryFromJson("{\"inner\": {\"date\": \"soon\"}}", out Config? _, out string error));

        Assert.EndsWith("(at $.inner.date)", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Accepted_text_reports_no_error()
    {
        Assert.True(Json.TryFromJson("{\"date\": 7}", out Inner? inner, out string error));
        Assert.Equal(7, inner.date);
        Assert.Equal("", error);
    }

    [Fact]
    public void Unknown_fields_are_listed_with_their_paths_also_inside_records_and_arrays()
    {
        const string Text = """
            {
              "gameQzId": "x",
              "GameQzId": "wrong case",
              "inner": { "date": 1, "dat": 2 },
              "list": [ { "date": 1 }, { "daet": 2 } ],
              "byName": { "any key": { "date": 1, "bad": 0 } },
              "typo": null
            }
            """;

        // Names come in text order and array positions count from zero. The dictionary key "any
        // key" is data and so isn't reported itself, but it forms part of the path to "bad". A
        // null value doesn't hide an unknown name.
        Assert.Equal(["GameQzId", "inner.dat", "list[1].daet", "byName.any key.bad", "typo"], Json.UnknownFields<Config>(Text));
        // Count is a property and not a field, yet its name counts as known.
        Assert.Empty(Json.UnknownFields<Config>("{\"gameQzId\": \"x\", \"Count\": 1}"));
    }

    public enum Kind
    {
        One = 1,
        Two = 2,
    }

    public sealed class Config
    {
        public string gameQzId = "";
        public float UsersPercentPerSample = 0.05f;
        public string[] ABSample = [];
        public bool isDevMode;
        public Kind kind = Kind.One;
        public Inner inner = new();
        public List<Inner> list = [];
        public Dictionary<string, Inner> byName = [];
        /// <summary>
        /// Absent from the hand-edited text above, so "keep" surviving shows that reading leaves
        /// missing fields alone.
        /// </summary>
        public string untouched = "keep";

        public int Count { get; set; }
    }

    public sealed class Inner
    {
        public int date;
    }

    public sealed class Wrapper
    {
        public Inner[] data = [];
    }
}
