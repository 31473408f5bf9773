/*
 * Checks the JSON helper's two ways of reading, into typed records and into a loose tree, and its
 * writer for text maps. The nested Reply, Item and Link classes are the shapes being read, and
 * Nested and Chain build texts of an exact depth. Typed reads either throw a JsonException or,
 * through TryFromJson, return false. The tree reader returns null for refused text, and its
 * accessors fall back to defaults.
 */
using System.Text.Json;
using Gemfall.Engine.Json;

namespace Gemfall.Engine.Tests.Json;

public class JsonHelperTests
{
    public sealed class Reply
    {
        public string? success;
        public int count;
        public long? score;
        public List<Item>? items;
    }

    public sealed class Item { public string? name; }

    /// <summary>
    /// Refers to itself, so a text can nest to any depth and still fit the type.
    /// </summary>
    public sealed class Link { public Link? next; }

    private static string Nested(int depth) => new string('[', depth) + new string(']', depth);

    /// <summary>A chain of <paramref name="depth"/> objects, each the "next" of the one before: the right shape at any depth.</summary>
    private static string Chain(int depth) => string.Concat(Enumerable.Repeat("{\"next\":", depth - 1)) + "{}" + new string('}', depth - 1);

    /// <summary>
    /// Counts the given link as 1 and then each one after it. Chain(3) is {"next":{"next":{}}} and
    /// gives 3, so length equals nesting depth.
    /// </summary>
    private static int Length(Link link)
    {
        int n = 1;
        for (var l = link.next; l != null; l = l.next) n++;
        return n;
    }

    // A reply read from its bytes reads as its text does: plain UTF-8, a byte-order mark, a broken sequence, depth, errors.
    [Theory]
    [InlineData(new byte[0], "{\"success\":\"true\",\"items\":[{\"name\":\"Cup \u00e9\"}]}")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, "{\"success\":\"true\"}")]
    [InlineData(new byte[] { 0xFF }, "\"}")]
    [InlineData(new byte[0], "{\"success\":")]
    public void A_reply_read_from_its_bytes_reads_as_its_text(byte[] prefix, string json)
    {
        // The broken byte sits inside a text value: {"success":"<FF>"}.
        byte[] bytes = prefix is [0xFF] ? [.. "{\"success\":\""u8, 0xFF, .. System.Text.Encoding.UTF8.GetBytes(json)] : [.. prefix, .. System.Text.Encoding.UTF8.GetBytes(json)];
        // GetString does not strip a byte-order mark and turns the broken 0xFF into U+FFFD, so the
        // text read meets the same oddities as the byte read.
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        Reply? fromText = null, fromBytes = null;
        Exception? textError = Record.Exception(() => fromText = JsonHelper.FromJson<Reply>(text));
        Exception? bytesError = Record.Exception(() => fromBytes = JsonHelper.FromJson<Reply>((ReadOnlySpan<byte>)bytes));
        // Either both reads succeed, giving null on both sides here, or both fail with the same
        // exception type. After a failure both replies stay null, so the comparisons below still
        // hold.
        Assert.Equal(textError?.GetType(), bytesError?.GetType());
        Assert.Equal(fromText?.success, fromBytes?.success);
        Assert.Equal(fromText?.items?.Select(i => i.name), fromBytes?.items?.Select(i => i.name));
    }

    [Fact]
    public void Keys_match_without_regard_to_case_and_unknown_keys_are_ignored()
    {
        var r = JsonHelper.FromJson<Reply>("{\"SUCCESS\":\"true\",\"Count\":3,\"extra\":{\"a\":[1,2]},\"Items\":[{\"NAME\":\"x\"}]}");
        Assert.Equal("true", r.success);
        Assert.Equal(3, r.count);
        Assert.Null(r.score);
        Assert.Equal("x", Assert.Single(r.items!).name);
    }

    /// <summary>
    /// Covers a null for a non-nullable int, text that does not parse, a quoted number without a
    /// converter, and a bare null where a record is wanted.
    /// </summary>
    [Theory]
    [InlineData("{\"count\":null}")]
    [InlineData("not json")]
    [InlineData("{\"count\":\"3\"}")]
    [InlineData("null")]
    public void A_null_for_a_plain_number_text_that_is_no_json_or_a_wrong_kind_fails_the_read(string json)
    {
        Assert.ThrowsAny<JsonException>(() => JsonHelper.FromJson<Reply>(json));
        Assert.False(JsonHelper.TryFromJson<Reply>(json, out _));
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused_by_both_readers()
    {
        // The limit is inclusive: depth equal to it is read, one more is refused. Taking it from
        // the helper keeps the test right if the default changes.
        int limit = JsonHelper.DefaultMaxDepth;
        Assert.NotNull(JsonHelper.ParseTree(Nested(limit)));
        Assert.Null(JsonHelper.ParseTree(Nested(limit + 1)));
        Assert.Null(JsonHelper.ParseTree(Nested(100_000)));

        // Texts of the right shape, so only their depth can refuse them: a chain of records, and deep
        // nesting under a key the record ignores.
        Assert.True(JsonHelper.TryFromJson<Link>(Chain(limit), out var chain));
        Assert.Equal(limit, Length(chain!));
        Assert.False(JsonHelper.TryFromJson<Link>(Chain(limit + 1), out _));
        // The outer object is one level itself, so limit - 1 arrays inside it reach exactly the
        // limit. One more array goes over, even though the key is skipped.
        Assert.True(JsonHelper.TryFromJson<Reply>("{\"count\":1,\"extra\":" + Nested(limit - 1) + "}", out var shallow));
        Assert.Equal(1, shallow!.count);
        Assert.False(JsonHelper.TryFromJson<Reply>("{\"count\":1,\"extra\":" + Nested(limit) + "}", out _));
    }

    [Fact]
    public void The_text_converter_reads_booleans_and_numbers_as_text()
    {
        // The converter applies only through these options. Scalars become their JSON text, null
        // stays null, and an object is still refused because it has no scalar text.
        var o = JsonHelper.CreateOptions(converters: new ScalarAsTextConverter());
        Assert.Equal("false", JsonHelper.FromJson<Reply>("{\"success\":false}", o).success);
        Assert.Equal("true", JsonHelper.FromJson<Reply>("{\"success\":true}", o).success);
        Assert.Equal("12.5", JsonHelper.FromJson<Reply>("{\"success\":12.5}", o).success);
        Assert.Null(JsonHelper.FromJson<Reply>("{\"success\":null}", o).success);
        Assert.ThrowsAny<JsonException>(() => JsonHelper.FromJson<Reply>("{\"success\":{}}", o));
    }

    [Fact]
    public void The_tree_reader_gives_defaults_for_missing_null_or_mistyped_values()
    {
        // Each key stands for one case: "A" is found as "a", the text "12" reads as a number, null
        // gives 0, and an object read as a number gives the caller's fallback of -1.
        var t = JsonHelper.ParseTree("{\"A\":\"x\",\"n\":7,\"b\":true,\"nil\":null,\"s\":\"12\",\"o\":{\"k\":[1]}}");
        Assert.Equal("x", t.Text("a"));
        Assert.Equal("", t.Text("missing"));
        Assert.Equal(7, t.Int("n"));
        Assert.Equal(12, t.Int("s"));
        Assert.Equal(0, t.Int("nil"));
        Assert.Equal(-1, t.Int("o", -1));
        Assert.True(t.Bool("b"));
        Assert.Equal(1, t.Get("o").Get("k").At(0).AsLong());
        // An index past the end gives null instead of throwing.
        Assert.Null(t.Get("o").Get("k").At(5));
    }

    [Fact]
    public void A_text_map_keeps_its_key_order_writes_null_and_leaves_non_ascii_unescaped()
    {
        // The order z, a, name is not alphabetical, so sorting would be noticed. The é is written
        // as it is, while the quotes still need escaping.
        var json = JsonHelper.WriteTextObject([new("z", "1"), new("a", null), new("name", "Jos\u00e9 \"q\"")]);
        Assert.Equal("{\"z\":\"1\",\"a\":null,\"name\":\"Jos\u00e9 \\\"q\\\"\"}", json);
        Assert.Equal("{}", JsonHelper.WriteTextObject([]));
    }
}
