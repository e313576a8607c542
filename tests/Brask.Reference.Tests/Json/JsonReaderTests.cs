/*
 * Fixes the reader's behaviour with small handwritten texts, from top-level literals to broken
 * structure. The tests go through Decode in its generic, typed, untyped and instance-filling
 * forms, and one looks at the Lexer's tokens directly. Several expected results are lenient or
 * unusual by the rules of JSON, and they are asserted because callers can observe them. Exact
 * exception types and messages count as behaviour too: structural errors are JSONException, while
 * faults raised by the platform must arrive unwrapped.
 */
using Brask.Reference.Json;

namespace Brask.Reference.Tests.Json;

public class JsonReaderTests
{
    private readonly JSONCodec _codec = JsonTestTypes.Codec();

    [Fact]
    public void Top_level_literals()
    {
        Assert.Equal(5L, _codec.Decode<long>("5"));
        Assert.Null(_codec.Decode<Shape>("null"));
        Assert.Null(_codec.Decode("null"));
        // Text after the first complete value is ignored for a typed scalar.
        Assert.Equal(5, _codec.Decode<int>("5 6"));
    }

    /// <summary>
    /// The quotes decide: the bare literal is a null reference, the quoted word is ordinary text.
    /// If the lexer dropped that distinction, a shape named "null" would lose its name on a round
    /// trip.
    /// </summary>
    [Fact]
    public void A_json_string_holding_null_is_that_text()
    {
        Assert.Equal("null", _codec.Decode<string>("\"null\""));
        var shape = _codec.Decode<Shape>(_codec.Encode(new Shape { name = "null" }));
        Assert.Equal("null", shape!.name);
    }

    /// <summary>
    /// An element without a type pair is built as the declared element type, here Shape. The pair
    /// itself is consumed and is not looked up as a member.
    /// </summary>
    [Fact]
    public void Polymorphic_values_read_by_their_type_pair()
    {
        var holder = _codec.Decode<Holder>(
            "{\"shapes\":[{\"@type\":\"Marker\"},{\"@type\":\"Circle\",\"radius\":2.5},{\"name\":\"plain\"}],\"shape\":{\"@type\":\"Square\",\"side\":4}}")!;
        Assert.IsType<Marker>(holder.shapes![0]);
        Assert.Equal(2.5, Assert.IsType<Circle>(holder.shapes[1]).radius);
        Assert.Equal("plain", Assert.IsType<Shape>(holder.shapes[2]).name);
        Assert.Equal(4, Assert.IsType<Square>(holder.shape).side);
    }

    [Fact]
    public void The_type_pair_counts_only_as_the_first_pair()
    {
        var e = Assert.Throws<JSONException>(() => _codec.Decode<Circle>("{\"radius\":1,\"@type\":\"Circle\"}"));
        Assert.Equal("Can't find field/property for serialized key @type for type " + typeof(Circle).FullName, e.Message);
        // A nested empty object before a later "@type" key must not lend it the type name.
        Assert.Throws<JSONException>(() => _codec.Decode<Holder>("{\"anything\":{},\"@type\":\"Circle\"}"));
    }

    [Fact]
    public void A_map_key_equal_to_the_type_key_reads_back_as_a_key()
    {
        var map = new Dictionary<string, string> { ["@type"] = "Circle", ["b"] = "@type" };
        Assert.Equal(map, _codec.Decode<Dictionary<string, string>>(_codec.Encode(map)));
    }

    /// <summary>
    /// The second name is the full name of a real platform type. It is still refused, so text
    /// cannot cause a type outside the registry to be created.
    /// </summary>
    [Theory]
    [InlineData("{\"@type\":\"Process\"}", "Cannot find type Process in loaded assemblies")]
    [InlineData("{\"@type\":\"System.Diagnostics.Process\"}", "Cannot find type System.Diagnostics.Process in loaded assemblies")]
    public void Type_names_resolve_only_through_the_registry(string json, string message)
    {
        var e = Assert.Throws<JSONException>(() => _codec.Decode<Shape>(json));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Unknown_keys_fail_with_the_key_and_type()
    {
        var e = Assert.Throws<JSONException>(() => _codec.Decode<Shape>("{\"name\":\"x\",\"colour\":1}"));
        Assert.Equal("Can't find field/property for serialized key colour for type Brask.Reference.Tests.Json.Shape", e.Message);
        // The value of an unknown key has to be skipped whole. If the reader lost count inside the
        // nested object and list, the name after it would not be read.
        var lenient = new JSONCodec(ignoreUnknownIVars: true);
        Assert.Equal("x", lenient.Decode<Shape>("{\"colour\":{\"deep\":[1,2]},\"name\":\"x\"}")!.name);
    }

    /// <summary>
    /// Quoted and bare forms are interchangeable for scalars: "5" fills an int and 5 fills a
    /// string. Flags are given as names separated by commas, and a char takes the first character
    /// of a longer text.
    /// </summary>
    [Fact]
    public void Scalars_read_across_string_and_literal_forms()
    {
        var e = _codec.Decode<Everything>("{\"i32\":\"5\",\"text\":5,\"colour\":\"Blue\",\"access\":\"Read, Execute\",\"flag\":\"True\",\"letter\":\"xy\"}")!;
        Assert.Equal(5, e.i32);
        Assert.Equal("5", e.text);
        Assert.Equal(Colour.Blue, e.colour);
        Assert.Equal(Access.Read | Access.Execute, e.access);
        Assert.True(e.flag);
        Assert.Equal('x', e.letter);
    }

    [Fact]
    public void A_key_followed_by_a_literal_without_a_colon_reads_as_if_it_were_there()
    {
        Assert.Equal(3, _codec.Decode<Point>("{\"x\" 3,\"y\":4}").x);
    }

    /// <summary>
    /// Untyped keys follow the same rules as untyped values, so the bare key 1 is a boxed long. The
    /// lookup must use 1L, because a boxed int 1 does not equal it.
    /// </summary>
    [Fact]
    public void Untyped_reading_gives_maps_lists_and_plain_values()
    {
        var value = Assert.IsType<Dictionary<object, object?>>(_codec.Decode("{\"a\":[1,2.5,\"s\",true,null],\"b\":{\"c\":\"Red\"},1:\"one\"}"));
        var list = Assert.IsType<List<object?>>(value["a"]);
        Assert.Equal(new object?[] { 1L, 2.5m, "s", true, null }, list);
        Assert.Equal("Red", Assert.IsType<Dictionary<object, object?>>(value["b"])["c"]);
        Assert.Equal("one", value[1L]);
        Assert.IsType<Circle>(_codec.Decode("{\"@type\":\"Circle\",\"radius\":1}"));
    }

    /// <summary>
    /// Key text is converted to the key type, whether quoted or bare. A repeated key is an
    /// ArgumentException for typed and untyped maps alike, so the last value does not silently win.
    /// </summary>
    [Fact]
    public void Maps_read_keys_by_their_declared_type()
    {
        var map = _codec.Decode<Dictionary<int, string>>("{1:\"a\",\"2\":\"b\"}")!;
        Assert.Equal("a", map[1]);
        Assert.Equal("b", map[2]);
        Assert.Equal(1.5, _codec.Decode<Dictionary<Colour, double>>("{\"Red\":1.5}")![Colour.Red]);
        Assert.Equal(typeof(ArgumentException), Record.Exception(() => _codec.Decode<Dictionary<int, int>>("{1:1,1:2}"))?.GetType());
        Assert.Equal(typeof(ArgumentException), Record.Exception(() => _codec.Decode("{\"a\":1,\"a\":2}"))?.GetType());
    }

    /// <summary>
    /// An empty string is accepted as an empty list. ArrayList has no element type to read by and
    /// is refused with the codec's own error.
    /// </summary>
    [Fact]
    public void Collections_arrays_and_sets()
    {
        Assert.Equal(new[] { 1, 2, 3 }, _codec.Decode<int[]>("[1,2,3]"));
        Assert.Equal(new HashSet<string> { "a", "b" }, _codec.Decode<HashSet<string>>("[\"a\",\"b\"]"));
        Assert.Equal(new List<int>(), _codec.Decode<List<int>>("[]"));
        Assert.Equal(new List<int>(), _codec.Decode<List<int>>("\"\""));
        var e = Assert.Throws<JSONException>(() => _codec.Decode<System.Collections.ArrayList>("[1]"));
        Assert.Equal("Cannot instantiate unknown collection type System.Collections.ArrayList", e.Message);
    }

    /// <summary>
    /// The given instance is filled and returned, not replaced. Members missing from the text keep
    /// their values, and this holds one level down too: point keeps x = 1 while y becomes 5.
    /// </summary>
    [Fact]
    public void Filling_an_instance_keeps_members_missing_from_the_text()
    {
        var instance = new Everything { i32 = 4, text = "keep", point = new Point { x = 1, y = 2 } };
        var result = _codec.Decode("{\"i64\":9,\"point\":{\"y\":5}}", instance);
        Assert.Same(instance, result);
        Assert.Equal((4, "keep", 9L, 1, 5), (instance.i32, instance.text, instance.i64, instance.point.x, instance.point.y));
    }

    /// <summary>
    /// The initial values differ from the defaults of their types, so the test can tell a member
    /// that was kept from one that was reset: count starts at 7, and only an explicit null makes it
    /// 0.
    /// </summary>
    public sealed class Nest
    {
        public Shape inner = new() { name = "kept" };
        public Holder? holder;
        public List<int>? numbers;
        public Dictionary<string, int>? counts;
        public int count = 7;
        public Colour colour = Colour.Blue;
    }

    [Fact]
    public void Members_read_in_place_and_absent_values_follow_the_general_rules()
    {
        var codec = JsonTestTypes.Codec();
        var nest = new Nest();
        // Held before decoding, so that the test can later show inner is still the same object and
        // not an equal copy.
        var inner = nest.inner;
        codec.Decode("{\"inner\":{},\"count\":null,\"colour\":\"Red, Green\",\"numbers\":[1,2],\"counts\":{\"a\":1}}", nest);
        // A plain object member is filled in place; null stores a value type's default; names outside the enumeration still parse.
        Assert.Same(inner, nest.inner);
        Assert.Equal("kept", nest.inner.name);
        Assert.Equal(0, nest.count);
        Assert.Equal(Colour.Red | Colour.Green, nest.colour);
        Assert.Equal(new[] { 1, 2 }, nest.numbers);
        Assert.Equal(1, nest.counts!["a"]);

        // The platform's own faults for values a typed container cannot hold, as the platform raises them.
        Assert.Throws<ArgumentNullException>(() => codec.Decode<Nest>("{\"numbers\":[1,null]}"));
        Assert.Throws<ArgumentNullException>(() => codec.Decode<Nest>("{\"counts\":{\"a\":null}}"));
        Assert.Equal(typeof(ArgumentException), Record.Exception(() => codec.Decode<Nest>("{\"counts\":{\"a\":1,\"a\":2}}"))?.GetType());
        Assert.Throws<ArgumentNullException>(() => codec.Decode<Nest>("{\"counts\":{null:1}}"));
        Assert.Throws<ArgumentNullException>(() => codec.Decode("{null:1}"));
        // A type pair naming a type that does not fit the member fails as the member's assignment.
        Assert.Equal(typeof(ArgumentException), Record.Exception(() => codec.Decode<Nest>("{\"inner\":{\"@type\":\"Holder\"}}"))?.GetType());
        // The type is given by its full name, which joins a nested class to its outer class with a
        // plus sign.
        Assert.Equal("Can't find field/property for serialized key nope for type Brask.Reference.Tests.Json.JsonReaderTests+Nest",
            Assert.Throws<JSONException>(() => codec.Decode<Nest>("{\"count\":1,\"nope\":2}")).Message);
    }

    /// <summary>
    /// No constructor runs for such a type, so nothing a constructor would set up can be relied on
    /// after reading; only the members in the text are filled.
    /// </summary>
    [Fact]
    public void Objects_without_a_default_constructor_are_made_without_one()
    {
        var codec = new JSONCodec();
        Assert.Equal(3, codec.Decode<NoDefaultConstructor>("{\"value\":3}")!.value);
        // An abstract type without a type pair fails as the platform's construction does.
        Assert.Throws<MemberAccessException>(() => codec.Decode<AbstractThing>("{\"x\":1}"));
    }

    /// <summary>
    /// Covers text cut off inside a container or string, closers that are missing, surplus or of
    /// the wrong kind, commas missing or doubled up with nothing between, and a pair without its
    /// key.
    /// </summary>
    public static TheoryData<string> Corrupt => new()
    {
        "{", "[1,2", "[1,2,", "{\"a\":1,", "{\"a\":1", "]", "{]", "[}", "{\"a\":{}", "[1 2]", ",",
        "{\"@type\":\"Circle\"", "{\"a\":\"cut", "[1,]", "[,1]", "{:1}", "[[1],2,[3]] ]", "[\"a\\",
    };

    /// <summary>
    /// Each text must fail both as a list of int and untyped, so the refusal comes from the
    /// structure and does not depend on the type asked for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corrupt))]
    public void Broken_structure_is_refused(string json)
    {
        var e = Assert.Throws<JSONException>(() => _codec.Decode<List<int>>(json));
        Assert.NotNull(e.Message);
        Assert.Throws<JSONException>(() => _codec.Decode(json));
    }

    // A string left open runs to the end of the text; while the type pair's name is awaited, a literal, a
    // container, a comma or a close passes, and the item counts follow the commas alone.
    [Theory]
    [InlineData("\"abc", "Quoted:abc:0:0")]
    [InlineData("\"a\\\"b", "Quoted:a\"b:0:0")]
    [InlineData("{\"@type\":5}", "Object::1:0 Literal:5:0:1")]
    [InlineData("{\"@type\":[]}", "Object::1:0 Array::0:1")]
    [InlineData("{\"@type\",\"x\":1}", "Object:x:2:0 Literal:1:0:1")]
    [InlineData("{\"@type\"}", "Object::0:0")]
    public void Open_strings_and_a_type_pair_without_its_name_pass_the_lexer(string json, string tokens)
    {
        var lexer = new Lexer(charactersEscaping: false, polymorphicTypeKey: "@type");
        lexer.Tokenize(json);
        Assert.Equal(tokens, string.Join(" ", lexer.Tokens.Select(t => $"{t.type}:{t.value}:{t.itemsCount}:{t.depthLevel}")));
    }

    /// <summary>
    /// The limit lies somewhere between 200 levels, which must work, and 100,000, which must end in
    /// an ordinary error. Without a limit, recursion that deep could exhaust the stack and end the
    /// process.
    /// </summary>
    [Fact]
    public void Nesting_is_bounded()
    {
        var deep = new string('[', 100_000) + new string(']', 100_000);
        Assert.Equal("JSON string is corrupted", Assert.Throws<JSONException>(() => _codec.Decode(deep)).Message);
        var fine = new string('[', 200) + new string(']', 200);
        Assert.IsType<List<object?>>(_codec.Decode(fine));
    }

    /// <summary>
    /// The declared type decides how items are read, not the kind of bracket. With no items the
    /// result is an empty container or a default Point, and with items the first one that does not
    /// fit causes the error.
    /// </summary>
    [Fact]
    public void Containers_of_the_other_kind_are_read_by_their_item_count()
    {
        Assert.Equal(new Point(), _codec.Decode<Point>("[]"));
        Assert.Equal(new List<int>(), _codec.Decode<List<int>>("{}"));
        Assert.Equal(new Dictionary<string, int>(), _codec.Decode<Dictionary<string, int>>("[]"));
        // The array's elements are read as the object's keys, the object's keys as the list's elements.
        Assert.Equal("Can't find field/property for serialized key 1 for type Brask.Reference.Tests.Json.Point",
            Assert.Throws<JSONException>(() => _codec.Decode<Point>("[1,2]")).Message);
        Assert.Equal("Invalid int number format: a", Assert.Throws<FormatException>(() => _codec.Decode<List<int>>("{\"a\":1}")).Message);
        Assert.Equal("Invalid int number format: a", Assert.Throws<FormatException>(() => _codec.Decode<List<int>>("{\"a\":1 2}")).Message);
        // Untyped reading follows the bracket and so finds the missing comma, while the list
        // reading above stops earlier, at the key "a".
        Assert.Throws<JSONException>(() => _codec.Decode("{\"a\":1 2}"));
        // A container where a number or a text is asked for carries no text to read.
        Assert.Throws<JSONException>(() => _codec.Decode<int>("{}"));
        Assert.Throws<JSONException>(() => _codec.Decode<string>("[\"a\"]"));
    }

    // Only a backslash before a quote or a backslash is an escape; a backslash before anything else is read as
    // both characters (so a text saved with \n escapes comes back with a backslash and an n where the line
    // break was). The writer's own \u escapes of a lone surrogate half and of the type key's first character decode.
    [Theory]
    [InlineData("\"a\\\"b\\\\c\"", "a\"b\\c")]
    [InlineData("\"raw\nline\ttab\u0001\"", "raw\nline\ttab\u0001")]
    [InlineData("\"a\\nb\"", "a\\nb")]
    [InlineData("\"\\t\\r\\b\\f\\/\\x\"", "\\t\\r\\b\\f\\/\\x")]
    [InlineData("\"\\u0001\\u00e9\"", "\\u0001\\u00e9")]
    [InlineData("\"\\u0040type\"", "@type")]
    public void Only_quotes_and_backslashes_are_escapes(string json, string expected) =>
        Assert.Equal(expected, _codec.Decode<string>(json));

    /// <summary>
    /// Callers may catch these types, so wrapping them in a JSONException would change behaviour.
    /// Each row compares the exact type, since a derived exception would be a different answer:
    /// ArgumentOutOfRangeException, for example, is also an ArgumentException.
    /// </summary>
    [Fact]
    public void Platform_faults_of_the_text_reach_the_caller_unchanged()
    {
        Assert.Equal(typeof(ArgumentException), Record.Exception(() => _codec.Decode<Colour>("\"Purple\""))?.GetType());
        Assert.Equal(typeof(FormatException), Record.Exception(() => _codec.Decode<bool>("yes"))?.GetType());
        Assert.Equal(typeof(FormatException), Record.Exception(() => _codec.Decode<decimal>("1e5"))?.GetType());
        // A one with forty zeros is far above the largest decimal, about 7.9e28.
        Assert.Equal(typeof(OverflowException), Record.Exception(() => _codec.Decode<decimal>("1" + new string('0', 40)))?.GetType());
        Assert.Equal(typeof(ArgumentOutOfRangeException), Record.Exception(() => _codec.Decode<DateTime>("99999999999999999"))?.GetType());
        Assert.Throws<ArgumentNullException>(() => _codec.Decode<Dictionary<object, int>>("{null:1}"));
        // A value of another type than the typed reading asks for is the platform's invalid cast.
        Assert.Throws<InvalidCastException>(() => _codec.Decode<string>("{\"@type\":\"Circle\",\"radius\":1}"));
        Assert.Throws<InvalidCastException>(() => _codec.Decode<Shape>("{\"@type\":\"Holder\"}"));
        // The same text as in the line above, but this form returns an object and makes no cast to
        // Shape, so the Holder named in the text comes back as it is.
        Assert.IsType<Holder>(_codec.Decode(typeof(Shape), "{\"@type\":\"Holder\"}"));
        // A char is read by taking the first character, and an empty string has none.
        Assert.Throws<IndexOutOfRangeException>(() => _codec.Decode<char>("\"\""));
    }
}
