using System.Globalization;
using CsCheck;

namespace CityFare.Reliability.Tests.Documents;

/// <summary>
/// Generators of JSON values in the shapes the kit's documents take: members that fit, members
/// of the wrong kind, missing and duplicated members, stray members with near-miss names, odd
/// texts and numbers far outside any machine range.
/// </summary>
public static class JsonGen
{
    public static readonly Gen<string> Text = Gen.Frequency(
        (4, Chars("abcXYZ019 _.-/", 0, 12)),
        (2, Gen.OneOfConst("", " ", "\"", "\\", "\0", "\n\t", "é", "日本語", "😀", "\u2028", "\uFFFD", "null", "true", "false",
            "TRUE", "False", "{}", "[]", "../../etc/passwd", "%2e%2e/", "com.example.game", "a?b=c#d")),
        (1, Gen.String[0, 8]));

    /// <summary>Numbers as written: small and large, exact and not, and far past any float or integer type.</summary>
    public static readonly Gen<JsonModel> Number = Gen.Frequency(
        (3, Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture))),
        (2, Gen.Double.Where(double.IsFinite).Select(d => d.ToString("R", CultureInfo.InvariantCulture))),
        (2, Gen.OneOfConst("0", "-0", "0.0", "1e999999999", "-1E-999999999", "1" + new string('0', 400),
            "123456789012345678901234567890", "9223372036854775808", "-2147483649", "1.0000000000000000000000000001", "4E+2")))
        .Select(raw => (JsonModel)new JsonNumberModel(raw));

    public static readonly Gen<JsonModel> Scalar = Gen.Frequency(
        (3, Text.Select(t => (JsonModel)new JsonStringModel(t))),
        (2, Number),
        (1, Gen.Bool.Select(b => (JsonModel)new JsonBoolModel(b))),
        (1, Gen.Const((JsonModel)JsonNullModel.Instance)));

    /// <summary>Any value: scalars, and arrays and objects a few levels deep.</summary>
    public static readonly Gen<JsonModel> Any = Gen.Recursive<JsonModel>((depth, self) => depth >= 3
        ? Scalar
        : Gen.Frequency(
            (5, Scalar),
            (1, self.Array[0, 4].Select(items => (JsonModel)new JsonArrayModel(items))),
            (1, Gen.Select(Text, self).Array[0, 4].Select(members => (JsonModel)new JsonObjectModel(members)))));

    /// <summary>Switch values: booleans, the texts true and false in any case, other texts, numbers, null.</summary>
    public static readonly Gen<JsonModel> Switch = Fitting(Gen.Frequency(
        (4, Gen.Bool.Select(b => (JsonModel)new JsonBoolModel(b))),
        (3, Gen.OneOfConst("true", "false", "TRUE", "False", "fAlSe", "", "no", "0", "yes", " false", "false ", "off")
            .Select(t => (JsonModel)new JsonStringModel(t))),
        (1, Number),
        (1, Gen.Const((JsonModel)JsonNullModel.Instance))));

    /// <summary>Mostly <paramref name="fitting"/>, sometimes a value of any kind.</summary>
    public static Gen<JsonModel> Fitting(Gen<JsonModel> fitting) => Gen.Frequency<JsonModel>((5, fitting), (1, Any));

    /// <summary>One of the given texts, a near miss of one, or any value.</summary>
    public static Gen<JsonModel> TextFrom(params string[] texts) => Gen.Frequency(
        (5, Gen.OneOfConst(texts).Select(t => (JsonModel)new JsonStringModel(t))),
        (2, Gen.OneOfConst(texts).SelectMany(NearMiss).Select(t => (JsonModel)new JsonStringModel(t))),
        (1, Any));

    /// <summary>A name one typing slip away: other letter case, a letter short, padding.</summary>
    public static Gen<string> NearMiss(string name) => Gen.OneOfConst(
        name.ToUpperInvariant(), name.ToLowerInvariant(), name.Length > 1 ? name[..^1] : "", " " + name, name + "\n", name + "\0");

    /// <summary>
    /// An object with the known members (each most often once, sometimes missing, sometimes twice
    /// with two values), a few stray members, all in a random order.
    /// </summary>
    public static Gen<JsonModel> ObjectOf(params (string Name, Gen<JsonModel> Value)[] known)
    {
        var parts = known.Select(k => Gen.Frequency(
                (6, k.Value.Select(v => new[] { (k.Name, v) })),
                (2, Gen.Const(Array.Empty<(string, JsonModel)>())),
                (1, k.Value.Array[2].Select(vs => vs.Select(v => (k.Name, v)).ToArray()))))
            .Append(Stray(known.Select(k => k.Name).ToArray()));
        return Sequence(parts)
            .SelectMany(members => Gen.Int.Array[members.Length].Select(order =>
                (JsonModel)new JsonObjectModel(members.Zip(order).OrderBy(p => p.Second).Select(p => p.First).ToArray())));
    }

    /// <summary>Members whose names the reader must pass over: near misses of the known ones and random texts.</summary>
    private static Gen<(string, JsonModel)[]> Stray(string[] known)
    {
        var name = known.Length == 0 ? Text : Gen.Frequency((2, Gen.OneOfConst(known).SelectMany(NearMiss)), (1, Text));
        return Gen.Select(name, Any).Array[0, 2];
    }

    private static Gen<(string, JsonModel)[]> Sequence(IEnumerable<Gen<(string, JsonModel)[]>> parts) =>
        parts.Aggregate(Gen.Const(Array.Empty<(string, JsonModel)>()), (all, part) => Gen.Select(all, part, (a, b) => a.Concat(b).ToArray()));

    private static Gen<string> Chars(string alphabet, int min, int max) =>
        Gen.Char[alphabet].Array[min, max].Select(chars => new string(chars));
}
