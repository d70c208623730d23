/*
 * Checks which texts the JSON reader accepts and that a rejected one comes back as the absent
 * item, not as an exception. Tables of good and bad input cover syntax, nesting depth and
 * character handling, and larger tests read a long array and a realistic settings document. That
 * document is also cut at every length, and ReadEverything walks whatever comes back to show that
 * its accessors do not throw.
 */
using System.Text;
using CityFare.Platform.Json;

namespace CityFare.Platform.Tests.Json;

public sealed class JsonReaderTests
{
    /// <summary>
    /// The text ends with the brace that closes the root object, with no line break after it. The
    /// truncation test relies on this: a shorter prefix is then always an unfinished document.
    /// Switches and identifiers appear both as strings and as bare values on purpose.
    /// </summary>
    private const string MediationDocument = """
        {
          "AllEnabled": true,
          "TestMode": "false",
          "AdIDs": { "AdmobAppID": "ca-app-pub-1~2", "UnityAppID": 4211 },
          "AdType": {
            "BanerAd": { "Enabled": "True", "Position": "Bottom", "Size": "Banner", "Network": ["Admob", "IronSource"] },
            "Interstitial": { "placeholder": {
              "MainMenuPlay": { "Network": ["Admob", "Vungle", "Unity"] },
              "GamePlayFail": { "Network": ["Unity"] },
              "GamePlayComplete": { "Network": [] } } },
            "Rewarded": { "placeholder": { "LvlRetryRewarded": { "Network": ["AppLovin"] } } }
          }
        }
        """;

    /// <summary>
    /// Strict JSON is expected: no trailing commas, comments, single quotes or second root value,
    /// and literals only in lower case. Escapes that name half a surrogate pair are rejected in
    /// keys and values. The long bracket runs must be turned down at the depth limit, because a
    /// reader that recursed through millions of levels would overflow the stack, and .NET cannot
    /// catch that.
    /// </summary>
    public static TheoryData<string?> Unparseable => new()
    {
        null,
        "",
        " \r\n\t ",
        "\uFEFF",
        "{",
        "[1, 2",
        "{\"AllEnabled\": }",
        "{\"AllEnabled\": true,}",
        "[1, 2,]",
        "{'AllEnabled': true}",
        "{AllEnabled: true}",
        "// packaged\n{}",
        "{} {}",
        "nul",
        "True",
        "<html><body>404</body></html>",
        "\"\\uD800\"",
        "{\"AdIDs\": {\"\\uDC00\": \"x\"}}",
        "[\"ok\", \"\\uD83D\"]",
        new string('[', 10_000) + new string(']', 10_000),
        new string('[', JsonReader.MaxDepth + 1) + new string(']', JsonReader.MaxDepth + 1),
        new string('{', 5_000_000),
    };

    [Theory]
    [MemberData(nameof(Unparseable))]
    public void Text_that_is_not_a_readable_json_value_gives_absent(string? text)
    {
        JsonItem root = JsonReader.Parse(text);

        Assert.Equal(JsonItemKind.Absent, root.Kind);
        Assert.False(root.IsObjectOrArray);
        Assert.False(root.IsPresent);
    }

    /// <summary>
    /// A leading byte order mark and surrounding blanks are skipped. A string that contains {} is
    /// still only a string, so IsObjectOrArray is what separates a usable document from a lone
    /// value.
    /// </summary>
    [Theory]
    [InlineData("{}", JsonItemKind.ObjectValue, true)]
    [InlineData(" [ ] ", JsonItemKind.ArrayValue, true)]
    [InlineData("\uFEFF{\"a\":1}", JsonItemKind.ObjectValue, true)]
    [InlineData("\"{}\"", JsonItemKind.StringValue, false)]
    [InlineData("0", JsonItemKind.NumberValue, false)]
    [InlineData("false", JsonItemKind.BooleanValue, false)]
    [InlineData("null", JsonItemKind.NullValue, false)]
    public void Any_json_value_parses_but_only_an_object_or_array_counts_as_a_document(string text, JsonItemKind kind, bool isDocument)
    {
        JsonItem root = JsonReader.Parse(text);

        Assert.Equal(kind, root.Kind);
        Assert.Equal(isDocument, root.IsObjectOrArray);
    }

    [Fact]
    public void Nesting_up_to_the_maximum_depth_is_read()
    {
        // The inner pair of brackets is the last level, so the text nests exactly MaxDepth arrays.
        // One more is in the list of unreadable texts.
        string text = new string('[', JsonReader.MaxDepth - 1) + "[\"deep\"]" + new string(']', JsonReader.MaxDepth - 1);

        JsonItem item = JsonReader.Parse(text);
        // One index step per array; after MaxDepth steps the item is the text itself.
        for (int level = 0; level < JsonReader.MaxDepth; level++)
        {
            item = item[0];
        }

        Assert.Equal("deep", item.AsText);
    }

    /// <summary>
    /// Here the C# literals put the broken characters straight into the text. Unlike the same
    /// halves written as JSON escapes, these do not reject the document: each becomes U+FFFD, in
    /// names as well as values.
    /// </summary>
    [Fact]
    public void Unpaired_surrogates_in_the_text_read_as_replacement_characters()
    {
        JsonItem root = JsonReader.Parse("{\"Position\": \"Bot\uD800tom\", \"k\uDC00\": 1}");

        Assert.Equal("Bot\uFFFDtom", root["Position"].AsText);
        Assert.Equal(["Position", "k\uFFFD"], root.MemberNames());
    }

    [Fact]
    public void Escapes_and_surrogate_pairs_are_decoded()
    {
        // Doubled backslashes keep the escapes intact for the reader. The pair D83D and DE95 must
        // join into the single character U+1F695.
        JsonItem root = JsonReader.Parse("{\"\\u0041dIDs\": \"tab\\there \\u00e9 \\uD83D\\uDE95 \\\"q\\\" \\/\"}");

        Assert.Equal("tab\there \u00e9 \U0001F695 \"q\" /", root["AdIDs"].AsText);
    }

    [Fact]
    public void A_large_document_is_read_whole()
    {
        var text = new StringBuilder("{\"Group1\": [");
        for (int i = 0; i < 200_000; i++)
        {
            // The comma goes before every element but the first, so the list has no trailing
            // comma, which the reader would reject.
            text.Append(i == 0 ? "" : ",").Append("\"com.maker.app").Append(i).Append('"');
        }
        text.Append("]}");

        JsonItem group = JsonReader.Parse(text.ToString())["Group1"];

        Assert.Equal(200_000, group.Count);
        Assert.Equal("com.maker.app199999", group[199_999].AsText);
    }

    [Fact]
    public void Every_truncation_of_a_document_parses_or_gives_absent_and_reads_without_throwing()
    {
        for (int length = 0; length < MediationDocument.Length; length++)
        {
            JsonItem root = JsonReader.Parse(MediationDocument[..length]);

            // The loop stops one short of the full length, so no prefix may pass as a document.
            // The complete text is read separately after the loop.
            Assert.False(root.IsObjectOrArray, $"prefix of length {length}");
            ReadEverything(root);
        }
        ReadEverything(JsonReader.Parse(MediationDocument));
    }

    [Fact]
    public void A_mediation_document_reads_in_document_order()
    {
        JsonItem root = JsonReader.Parse(MediationDocument);
        JsonItem adType = root["AdType"];
        JsonItem placeholders = adType["Interstitial"]["placeholder"];

        Assert.True(root.IsObjectOrArray);
        Assert.True(root["AllEnabled"].AsBool);
        Assert.False(root["TestMode"].AsBool);
        // The bare number 4211 reads as text like the quoted identifier, and ISAPPID, which the
        // document does not have, reads as null.
        Assert.Equal(("ca-app-pub-1~2", "4211", null), (root["AdIDs"]["AdmobAppID"].AsText, root["AdIDs"]["UnityAppID"].AsText, root["AdIDs"]["ISAPPID"].AsText));
        Assert.True(adType["BanerAd"]["Enabled"].AsBool);
        Assert.Equal(["Admob", "IronSource"], adType["BanerAd"]["Network"].AsTextList());
        Assert.Equal(["MainMenuPlay", "GamePlayFail", "GamePlayComplete"], placeholders.MemberNames());
        Assert.Equal(["Admob", "Vungle", "Unity"], placeholders["MainMenuPlay"]["Network"].AsTextList());
        Assert.Empty(placeholders["GamePlayComplete"]["Network"].AsTextList());
        Assert.Equal(["LvlRetryRewarded"], adType["Rewarded"]["placeholder"].MemberNames());
        Assert.Empty(adType["Missing"]["placeholder"].MemberNames());
    }

    /// <summary>
    /// Calls the accessors and descends through members and elements. It ends by itself, since
    /// single values and absent items have no names and are not arrays.
    /// </summary>
    private static void ReadEverything(JsonItem item)
    {
        _ = (item.Kind, item.IsPresent, item.AsText, item.AsBool, item.Count, item.AsTextList(), item[-1], item["x"]);
        foreach (string name in item.MemberNames())
        {
            ReadEverything(item[name]);
        }
        // Count also gives the number of members of an object, so the kind is checked to keep
        // positional reads to arrays; members were visited by name above.
        for (int i = 0; i < item.Count && item.Kind == JsonItemKind.ArrayValue; i++)
        {
            ReadEverything(item[i]);
        }
    }
}
