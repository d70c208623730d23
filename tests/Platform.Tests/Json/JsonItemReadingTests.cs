/*
 * Fixes how a parsed JSON value reads as a switch, a text, a list of texts, an object or an array
 * when the document holds something else or nothing at all. Member wraps a fragment in a small
 * object, parses it and hands back the item under "v", so a missing member and an explicit null
 * can be told apart. The shared rule is that reading does not throw: a mismatch gives false, null,
 * an empty text or list, or the absent item, which can itself be indexed further.
 */
using CityFare.Platform.Json;

namespace CityFare.Platform.Tests.Json;

public sealed class JsonItemReadingTests
{
    // Each case puts the value under "v"; a null value leaves "v" out of the document.
    private static JsonItem Member(string? json) =>
        JsonReader.Parse(json is null ? "{}" : $"{{\"v\": {json}}}")["v"];

    /// <summary>
    /// A non-empty string is true unless it spells false in some mix of cases, without trimming: "
    /// false" with its leading space is true. Numbers are true whatever their value, 0 included.
    /// The empty string, objects, arrays, null and a missing member are false.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    [InlineData("\"true\"", true)]
    [InlineData("\"TRUE\"", true)]
    [InlineData("\"False\"", false)]
    [InlineData("\"fAlSe\"", false)]
    [InlineData("\"FALSE\"", false)]
    [InlineData("\"no\"", true)]
    [InlineData("\"0\"", true)]
    [InlineData("\" false\"", true)]
    [InlineData("\" \"", true)]
    [InlineData("0", true)]
    [InlineData("1", true)]
    [InlineData("-2.5e-3", true)]
    [InlineData("\"\"", false)]
    [InlineData("{}", false)]
    [InlineData("{\"Enabled\": true}", false)]
    [InlineData("[]", false)]
    [InlineData("[true]", false)]
    [InlineData("null", false)]
    [InlineData(null, false)]
    public void A_switch_reads_as_documents_expect(string? json, bool expected)
    {
        Assert.Equal(expected, Member(json).AsBool);
    }

    /// <summary>
    /// A number comes back with the characters it had in the document, so -0.50E+3 is not turned
    /// into -500 and 23 digits lose nothing. An object or array gives an empty text, while null and
    /// a missing member give null.
    /// </summary>
    [Theory]
    [InlineData("\"ca-app-pub-3940256099942544~3347511713\"", "ca-app-pub-3940256099942544~3347511713")]
    [InlineData("\"\"", "")]
    [InlineData("\"line\\nbreak\"", "line\nbreak")]
    [InlineData("12", "12")]
    [InlineData("-0.50E+3", "-0.50E+3")]
    [InlineData("1.0", "1.0")]
    [InlineData("12345678901234567890123", "12345678901234567890123")]
    [InlineData("true", "true")]
    [InlineData("false", "false")]
    [InlineData("{\"a\": 1}", "")]
    [InlineData("[\"a\"]", "")]
    [InlineData("null", null)]
    [InlineData(null, null)]
    public void A_text_reads_as_written(string? json, string? expected)
    {
        Assert.Equal(expected, Member(json).AsText);
    }

    /// <summary>
    /// Elements that are not texts keep their place: the eight-element case gives eight entries,
    /// with "" for the objects and arrays and the written form for 3 and true. A single text is not
    /// treated as a list of one, and an object with the key "0" is not treated as an array.
    /// </summary>
    [Theory]
    [InlineData("[\"Admob\", \"Vungle\", \"Unity\"]", new[] { "Admob", "Vungle", "Unity" })]
    [InlineData("[]", new string[0])]
    [InlineData("[\"a\", {}, [], {\"b\": 1}, [2], 3, true, \"\"]", new[] { "a", "", "", "", "", "3", "true", "" })]
    [InlineData("\"Admob\"", new string[0])]
    [InlineData("7", new string[0])]
    [InlineData("{\"0\": \"Admob\"}", new string[0])]
    [InlineData("true", new string[0])]
    [InlineData("null", new string[0])]
    [InlineData(null, new string[0])]
    public void An_array_of_texts_reads_element_by_element_and_anything_else_as_empty(string? json, string[] expected)
    {
        Assert.Equal(expected, Member(json).AsTextList());
    }

    [Fact]
    public void A_null_element_in_an_array_of_texts_reads_as_an_absent_text()
    {
        Assert.Equal(["Admob", null], Member("[\"Admob\", null]").AsTextList());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData("\"placeholder\"")]
    [InlineData("42")]
    [InlineData("[{\"Network\": [\"Admob\"]}]")]
    public void Anything_but_an_object_reads_as_an_object_with_no_members(string? json)
    {
        JsonItem item = Member(json);

        Assert.Empty(item.MemberNames());
        Assert.Equal(JsonItemKind.Absent, item["Network"].Kind);
        // Chained lookups work because indexing an absent item gives another absent item, so
        // callers need no check at each level. In the array case the name is not searched for
        // inside the elements.
        Assert.Equal(JsonItemKind.Absent, item["placeholder"]["MainMenuPlay"]["Network"].Kind);
        Assert.Empty(item["placeholder"]["MainMenuPlay"]["Network"].AsTextList());
    }

    /// <summary>
    /// Being present is not the same as being true or non-empty: false, "", 0, {} and [] count as
    /// present.
    /// </summary>
    [Theory]
    [InlineData(null, JsonItemKind.Absent, false)]
    [InlineData("null", JsonItemKind.NullValue, false)]
    [InlineData("false", JsonItemKind.BooleanValue, true)]
    [InlineData("\"\"", JsonItemKind.StringValue, true)]
    [InlineData("0", JsonItemKind.NumberValue, true)]
    [InlineData("{}", JsonItemKind.ObjectValue, true)]
    [InlineData("[]", JsonItemKind.ArrayValue, true)]
    public void Kind_tells_absent_from_null_while_both_read_as_not_present(string? json, JsonItemKind kind, bool present)
    {
        JsonItem item = Member(json);

        Assert.Equal(kind, item.Kind);
        Assert.Equal(present, item.IsPresent);
    }

    [Fact]
    public void Member_names_come_in_document_order_and_keys_are_case_sensitive()
    {
        // The doubled backslash leaves the escape for the JSON reader to decode, so the last
        // member must be found as AdType.
        JsonItem root = JsonReader.Parse("{\"TestMode\": 1, \"AllEnabled\": 2, \"AdIDs\": 3, \"\\u0041dType\": 4}");

        Assert.Equal(["TestMode", "AllEnabled", "AdIDs", "AdType"], root.MemberNames());
        Assert.Equal(4, root.Count);
        Assert.Equal("4", root["AdType"].AsText);
        Assert.Equal(JsonItemKind.Absent, root["allenabled"].Kind);
        Assert.Equal(JsonItemKind.Absent, root["AllEnabled "].Kind);
        // A key with an unpaired surrogate cannot match a member, and looking it up must still
        // give absent and not throw.
        Assert.Equal(JsonItemKind.Absent, root["k\uD800"].Kind);
    }

    /// <summary>
    /// With three members the text is k0, k1, k2, then k1 and k0 again. The names stay k0, k1, k2,
    /// the count stays 3, and k0 reads "final". The count must be at least 3, since k2 is checked
    /// as the untouched member.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public void A_duplicate_member_keeps_its_first_position_and_its_last_value(int members)
    {
        IEnumerable<string> distinct = Enumerable.Range(0, members).Select(i => $"\"k{i}\": {i}");
        JsonItem root = JsonReader.Parse("{" + string.Join(", ", distinct) + ", \"k1\": \"last\", \"k0\": \"final\"}");

        Assert.Equal(Enumerable.Range(0, members).Select(i => $"k{i}"), root.MemberNames());
        Assert.Equal(members, root.Count);
        Assert.Equal("final", root["k0"].AsText);
        Assert.Equal("last", root["k1"].AsText);
        Assert.Equal("2", root["k2"].AsText);
    }

    [Fact]
    public void Elements_are_read_by_position_and_out_of_range_reads_absent()
    {
        JsonItem array = JsonReader.Parse("[\"Group1\", [\"a\"], {\"k\": 1}]");

        Assert.Equal(3, array.Count);
        Assert.Equal("Group1", array[0].AsText);
        Assert.Equal("a", array[1][0].AsText);
        Assert.Equal("1", array[2]["k"].AsText);
        Assert.Equal(JsonItemKind.Absent, array[3].Kind);
        Assert.Equal(JsonItemKind.Absent, array[-1].Kind);
        // Positions do not reach into an object and names do not reach into an array, even where
        // the name equals an element's text. A text has a count of 0, not its length.
        Assert.Equal(JsonItemKind.Absent, array[2][0].Kind);
        Assert.Equal(JsonItemKind.Absent, array["Group1"].Kind);
        Assert.Equal(0, array[0].Count);
    }

    [Fact]
    public void The_absent_item_reads_as_nothing()
    {
        JsonItem absent = JsonItem.Absent;

        // Compared as one tuple, so a failure shows the full set of readings together.
        Assert.Equal((JsonItemKind.Absent, false, false, null, false, 0), (absent.Kind, absent.IsPresent, absent.IsObjectOrArray, absent.AsText, absent.AsBool, absent.Count));
        Assert.Empty(absent.MemberNames());
        Assert.Empty(absent.AsTextList());
        Assert.Equal(JsonItemKind.Absent, absent["AllEnabled"][0].Kind);
    }
}
