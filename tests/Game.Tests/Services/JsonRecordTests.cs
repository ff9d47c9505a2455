/*
 * Pins down how JsonRecord turns objects with public fields into JSON and back. Sample and Inner
 * supply the field kinds, and their initial values serve as the defaults that a read falls back
 * on. The tests cover the written form, a round trip, and input that is partial or wrong. Read is
 * strict when given the text alone and throws JsonRecordException; given a callback as well, it
 * reports each unreadable value and carries on.
 */
using System.Text.Json;
using TarnuChess.Platform.Services;

namespace TarnuChess.Game.Tests.Services;

public sealed class JsonRecordTests
{
    /// <summary>
    /// Green is 2 although it is second in the list, so a test can tell the enum's value from its
    /// position.
    /// </summary>
    public enum Shade
    {
        Red = 0,
        Green = 2,
    }

    public sealed class Inner
    {
        public int a = 1;
        public string s = "x";
    }

    public sealed class Sample
    {
        /// <summary>
        /// Nested record types must be registered before use. A static constructor runs before the
        /// first Sample is created, so no test has to remember the call.
        /// </summary>
        static Sample() => JsonRecord.Register<Inner>();

        public int i = 5;
        public float f = 0.5f;
        public bool b = true;
        public Shade e = Shade.Green;
        public string name = "n";
        public int[] arr = [1, 2];
        public List<string> words = [];
        public Inner inner = new();
        public List<Inner> inners = [];
        public long big;
        public double dbl;
        /// <summary>
        /// A readonly field is not stored: the key list expected by the first test leaves it out.
        /// </summary>
        public readonly int notStored = 3;
    }

    [Fact]
    public void Writes_field_names_in_declaration_order_with_enums_as_integers()
    {
        using var doc = JsonDocument.Parse(JsonRecord.Write(new Sample()));
        var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();

        Assert.Equal(["i", "f", "b", "e", "name", "arr", "words", "inner", "inners", "big", "dbl"], keys);
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("e").ValueKind);
        Assert.Equal(2, doc.RootElement.GetProperty("e").GetInt32());
        Assert.Equal(["a", "s"], doc.RootElement.GetProperty("inner").EnumerateObject().Select(p => p.Name).ToArray());
    }

    [Fact]
    public void Reads_back_what_it_wrote_including_nested_records_and_lists()
    {
        var original = new Sample
        {
            i = -7,
            f = 0.1f,
            b = false,
            e = Shade.Red,
            name = "Ève \"the\" <one>\n",
            arr = [9, 8, 7],
            words = ["p", "", "Q"],
            inner = new Inner { a = 42, s = "y" },
            inners = [new Inner { a = 3 }, new Inner { s = "z" }],
            big = 5_000_000_000L,
            dbl = 1e-9,
        };

        var back = JsonRecord.Read<Sample>(JsonRecord.Write(original));

        // Sample has no value equality, so the two written texts are compared. That also covers
        // the fields not checked one by one below.
        Assert.Equal(JsonRecord.Write(original), JsonRecord.Write(back));
        Assert.Equal(0.1f, back.f);
        Assert.Equal("Ève \"the\" <one>\n", back.name);
        Assert.Equal(5_000_000_000L, back.big);
        Assert.Equal(42, back.inner.a);
        // The second Inner set only s, so its a is still the initial 1, which gives 3 and 1.
        Assert.Equal([3, 1], back.inners.Select(x => x.a));
    }

    [Fact]
    public void Missing_null_and_unknown_keys_leave_the_constructor_values()
    {
        // The inner object gives s alone, so a stays at 1. The unknown key holds nested values,
        // which must be skipped whole.
        var r = JsonRecord.Read<Sample>("""{"i":7,"name":null,"zzz":[1,{"q":2}],"inner":{"s":"y"}}""");

        Assert.Equal(7, r.i);
        Assert.Equal("n", r.name);
        Assert.Equal(0.5f, r.f);
        Assert.Equal([1, 2], r.arr);
        Assert.Equal(1, r.inner.a);
        Assert.Equal("y", r.inner.s);
    }

    [Theory]
    [InlineData("1", 1f)]
    [InlineData("0", 0f)]
    [InlineData("0.25", 0.25f)]
    [InlineData("1.0", 1f)]
    [InlineData("-3", -3f)]
    [InlineData("1e2", 100f)]
    public void Float_fields_accept_integers_and_decimals(string number, float expected)
    {
        Assert.Equal(expected, JsonRecord.Read<Sample>("{\"f\":" + number + "}").f);
    }

    /// <summary>
    /// The cases run from broken syntax and a wrong root, through values of the wrong kind, to lone
    /// surrogates, a number past the float range (1e39, where the largest float is about 3.4e38)
    /// and very deep nesting under an unknown key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"i\":1")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"i\":\"five\"}")]
    [InlineData("{\"i\":1.5}")]
    [InlineData("{\"b\":1}")]
    [InlineData("{\"arr\":{}}")]
    [InlineData("{\"inner\":3}")]
    [InlineData("{\"e\":\"Green\"}")]
    [InlineData("{\"name\":\"Mi\\ud800ra\"}")]
    [InlineData("{\"\\udc00\":1,\"i\":2}")]
    [InlineData("{\"f\":1e39}")]
    [InlineData("{\"inner\":{\"a\":1}," + "\"x\":" + "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}")]
    public void Text_that_is_not_the_record_is_an_error_the_caller_can_catch(string json)
    {
        Assert.Throws<JsonRecordException>(() => JsonRecord.Read<Sample>(json));
    }

    /// <summary>
    /// Must stay unregistered: a call to Register for it would defeat the test below.
    /// </summary>
    public sealed class Unlisted
    {
        public int n = 1;
    }

    public sealed class HoldsUnlisted
    {
        public List<Unlisted> items = [new()];
    }

    [Fact]
    public void A_nested_record_that_was_never_registered_is_an_error_rather_than_a_silent_empty_object()
    {
        Assert.Throws<JsonRecordException>(() => JsonRecord.Write(new HoldsUnlisted()));
        Assert.Throws<JsonRecordException>(() => JsonRecord.Read<HoldsUnlisted>("""{"items":[{"n":2}]}"""));
    }

    [Fact]
    public void Read_field_by_field_a_value_that_cannot_be_read_keeps_its_default_and_is_named()
    {
        var problems = new List<string>();
        // Bad list elements hold their place so that later ones keep their index: arr becomes 4,
        // 0, 6, words gets an empty text, and inners[0] is a fresh Inner whose a is 1.
        var r = JsonRecord.Read<Sample>(
            """{"\ud800k":1,"i":"7","f":1e39,"b":true,"name":"Mi\ud800ra","arr":[4,"x",6],"words":["a","\udc00"],"inner":{"a":2,"s":3},"inners":[7,{"a":9}],"big":1}""",
            problems.Add);

        Assert.Equal((5, 0.5f, true, "n", 1L), (r.i, r.f, r.b, r.name, r.big));
        Assert.Equal([4, 0, 6], r.arr);
        Assert.Equal(["a", ""], r.words);
        Assert.Equal((2, "x"), (r.inner.a, r.inner.s));
        Assert.Equal([1, 9], r.inners.Select(x => x.a));
        // Cuts each message down to the path before its colon, so the test fixes which values are
        // named and in what order, but not the explanation.
        Assert.Equal(["a key in the record is not valid Unicode", "i", "f", "name", "arr[1]", "words[1]", "inner.s", "inners[0]"],
            problems.Select(p => p.Split(':')[0].Replace("field ", "")));
        // A root of the wrong kind has no fields to salvage, so it throws even with a callback.
        Assert.Throws<JsonRecordException>(() => JsonRecord.Read<Sample>("[]", problems.Add));
    }

    [Fact]
    public void A_non_finite_float_is_written_as_zero_rather_than_making_the_record_unsaveable()
    {
        // JSON has no number for NaN or infinity.
        var back = JsonRecord.Read<Sample>(JsonRecord.Write(new Sample { f = float.NaN, dbl = double.PositiveInfinity }));

        Assert.Equal(0f, back.f);
        Assert.Equal(0d, back.dbl);
    }
}
