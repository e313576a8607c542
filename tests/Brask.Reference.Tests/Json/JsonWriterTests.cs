/*
 * Pins the exact text the codec writes, and that the reader takes it back. The first class covers
 * type pairs, member order, map keys, string escaping, dates and refused arguments, mostly through
 * one shared codec configuration. The second covers the limits that writer and reader must share:
 * which types can be named, how deep a graph may nest, and how nullable slots count. Tests that
 * need a particular set of known types build their own registry and pass it to
 * JsonTestTypes.Codec.
 */
using Brask.Reference.Json;

namespace Brask.Reference.Tests.Json;

public class JsonWriterTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so this codec is not
    /// shared between tests.
    /// </summary>
    private readonly JSONCodec _codec = JsonTestTypes.Codec();

    [Fact]
    public void The_type_pair_is_written_only_when_the_runtime_type_differs_from_the_declared_one()
    {
        Assert.Equal("{\"radius\":2,\"name\":\"c\"}", _codec.Encode(new Circle { name = "c", radius = 2 }));
        Assert.Equal("{\"radius\":2,\"name\":\"c\"}", _codec.Encode(new Circle { name = "c", radius = 2 }, typeof(Circle)));
        // The second argument is the declared type. Circle differs from Shape, so the pair comes
        // first, ahead of the members; with no declared type given, as above, none is written.
        Assert.Equal("{\"@type\":\"Circle\",\"radius\":2,\"name\":\"c\"}", _codec.Encode(new Circle { name = "c", radius = 2 }, typeof(Shape)));
        Assert.Equal("{\"@type\":\"Circle\",\"radius\":2,\"name\":null}", _codec.Encode(new Circle { radius = 2 }, typeof(object)));
        // The rule applies per slot and per list element: the plain Shape stays bare, the Square
        // is tagged, and null stays null without a pair.
        Assert.Equal("{\"shape\":{\"@type\":\"Marker\",\"name\":null},\"anything\":null,\"shapes\":[{\"name\":\"s\"},{\"@type\":\"Square\",\"side\":3,\"name\":null},null]}",
            _codec.Encode(new Holder { shape = new Marker(), shapes = new List<Shape?> { new() { name = "s" }, new Square { side = 3 }, null } }));
    }

    [Fact]
    public void A_derived_type_without_members_in_a_base_slot_is_the_type_pair_alone()
    {
        // Empty is not in the shared registry, and the object slot below forces a type pair, so it
        // has to be registered here.
        var codec = JsonTestTypes.Codec(new JsonTypeRegistry().Register<Empty>());
        Assert.Equal("{\"@type\":\"Empty\"}", codec.Encode(new Empty(), typeof(object)));
        Assert.Equal("{}", codec.Encode(new Empty()));
    }

    [Fact]
    public void A_type_that_the_reader_could_not_resolve_is_refused_when_written()
    {
        var codec = JsonTestTypes.Codec(new JsonTypeRegistry().Register<Shape>());
        // Holder is not registered either but is written as its own declared type; it is the
        // Circle in the Shape slot that needs a name, and the message must give its full name.
        var e = Assert.Throws<JSONException>(() => codec.Encode(new Holder { shape = new Circle() }));
        Assert.Contains(typeof(Circle).FullName!, e.Message);
    }

    [Fact]
    public void Members_are_properties_then_fields_renamed_by_their_marker_and_filtered()
    {
        Assert.Equal("{\"Visible\":1,\"renamed\":\"o\",\"field\":3}",
            _codec.Encode(new WithProperties { Visible = 1, Original = "o", skipped = 9, field = 3 }));
    }

    [Fact]
    public void Maps_write_keys_like_values_without_type_pairs()
    {
        // Number and boolean keys appear unquoted, as their values would, which is looser than
        // standard JSON; enumeration keys are quoted names. Map values still get a type pair when
        // they differ from the declared value type, as the last case shows.
        Assert.Equal("{1:\"a\",2:null}", _codec.Encode(new Dictionary<int, string?> { [1] = "a", [2] = null }));
        Assert.Equal("{\"Red\":1.5}", _codec.Encode(new Dictionary<Colour, double> { [Colour.Red] = 1.5 }));
        Assert.Equal("{true:[]}", _codec.Encode(new Dictionary<bool, List<int>> { [true] = new() }));
        Assert.Equal("{\"k\":{\"@type\":\"Circle\",\"radius\":1,\"name\":null}}",
            _codec.Encode(new Dictionary<string, Shape> { ["k"] = new Circle { radius = 1 } }));
    }

    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("a\"b\\c", "\"a\\\"b\\\\c\"")]
    [InlineData("say \"hi\"\\\nnow", "\"say \\\"hi\\\"\\\\\nnow\"")]
    [InlineData("line\nbreak\r\ttab", "\"line\nbreak\r\ttab\"")]
    [InlineData("\u0001\u001f\b\f\u000b", "\"\u0001\u001f\b\f\u000b\"")]
    [InlineData("a/b", "\"a/b\"")]
    [InlineData("é ✓ 😀", "\"é ✓ 😀\"")]
    [InlineData("\\u0041", "\"\\\\u0041\"")]
    [InlineData("@type", "\"\\u0040type\"")]
    public void Strings_escape_only_quotes_and_backslashes(string text, string expected) =>
        Assert.Equal(expected, _codec.Encode(text));

    [Fact]
    public void Lone_surrogates_are_escaped_so_they_survive_utf8()
    {
        // Both halves stand alone here: a high surrogate followed by b, and a low surrogate with
        // no high one before it.
        var text = new string(new[] { 'a', '\ud800', 'b', '\udc00' });
        Assert.Equal("\"a\\uD800b\\uDC00\"", _codec.Encode(text));
        // UTF-8 encoding replaces a lone surrogate with U+FFFD, so the trip through bytes restores
        // the text only because the escapes are plain ASCII.
        Assert.Equal(text, _codec.Decode<string>(System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(_codec.Encode(text)))));
    }

    [Fact]
    public void Fully_escaping_mode_follows_its_table()
    {
        var codec = new JSONCodec(charactersEscaping: true);
        Assert.Equal("\"\\b\\t\\n\\f\\r\\\"\\/\\\\\u000b\\u00E9\"", codec.Encode("\b\t\n\f\r\"/\\\u000bé"));
        Assert.Equal("a/é\n", codec.Decode<string>(codec.Encode("a/é\n")));
    }

    /// <summary>
    /// A value without a name, such as 7, becomes its number in quotes, and combined flags are
    /// joined with a comma and a space.
    /// </summary>
    [Theory]
    [InlineData(Colour.Green, "\"Green\"")]
    [InlineData((Colour)7, "\"7\"")]
    [InlineData(Access.Read | Access.Write, "\"Read, Write\"")]
    public void Enumerations_are_written_by_name(object value, string expected) => Assert.Equal(expected, _codec.Encode(value));

    [Fact]
    public void Empty_and_absent_values()
    {
        Assert.Equal("[]", _codec.Encode(new List<int>()));
        Assert.Equal("{}", _codec.Encode(new Dictionary<string, int>()));
        Assert.Equal("{\"shape\":null,\"anything\":null,\"shapes\":null}", _codec.Encode(new Holder()));
    }

    [Fact]
    public void Dates_without_a_converter_are_iso_8601_in_utc()
    {
        // A tick is 100 nanoseconds, so 1234567 ticks add .1234567 seconds and fill all seven
        // decimals of the expected text.
        var date = new DateTime(2024, 2, 29, 13, 14, 15, DateTimeKind.Utc).AddTicks(1234567);
        var text = JsonTestTypes.Plain().Encode(date);
        Assert.Equal("\"2024-02-29T13:14:15.1234567Z\"", text);
        Assert.Equal(date, JsonTestTypes.Plain().Decode<DateTime>(text));
    }

    [Fact]
    public void Beautified_output_uses_line_feeds_tabs_and_spaced_colons()
    {
        var codec = new JSONCodec(beautify: true);
        Assert.Equal("{\n\t\"x\" : 1,\n\t\"y\" : 2\n}", codec.Encode(new Point { x = 1, y = 2 }));
        // An empty map still gets its line feed and the inner tab between the braces.
        Assert.Equal("{\n\t\n}", codec.Encode(new Dictionary<string, int>()));
    }

    [Fact]
    public void A_graph_that_refers_back_to_itself_is_a_clear_error()
    {
        var holder = new Holder();
        // The holder now contains itself, so writing could go on without end; the depth limit
        // turns that into a JSONException.
        holder.anything = holder;
        var e = Assert.Throws<JSONException>(() => JsonTestTypes.Codec().Encode(holder));
        Assert.Contains("nested deeper than", e.Message);
        // Another codec instance writes normally afterwards, so the failed run leaves no nesting
        // count behind that codecs share.
        Assert.Equal("{\"shape\":null,\"anything\":null,\"shapes\":null}", _codec.Encode(new Holder()));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the call to make, and the full expected
    /// text.
    /// </summary>
    public static TheoryData<string, Action<JSONCodec>, string> AbsentArguments => new()
    {
        { "Encode(object)", c => c.Encode(null!, null), "Object instance must not be null" },
        { "Encode<T>", c => c.Encode<Holder>(null!), "Object instance must not be null" },
        { "Decode(type)", c => c.Decode(typeof(int), null!), "JSON string must not be null" },
        { "Decode<T>", c => c.Decode<int>(null!), "JSON string must not be null" },
        { "Decode untyped", c => c.Decode(null!), "JSON string must not be null" },
    };

    [Theory]
    [MemberData(nameof(AbsentArguments))]
    public void Absent_values_are_refused_by_the_codec_with_its_own_text(string operation, Action<JSONCodec> call, string message)
    {
        // ThrowsAny also accepts subclasses such as ArgumentNullException. The text is compared
        // whole, so a parameter name appended by the platform would fail the test.
        var e = Assert.ThrowsAny<ArgumentException>(() => call(_codec));
        Assert.True(message == e.Message, operation + ": " + e.Message);
    }

    public sealed class Empty
    {
    }
}

public class JsonWriterBoundsTests
{
    public sealed class Link
    {
        public Link? next;
    }

    public sealed class WithPoint
    {
        public Point? at;
    }

    /// <summary>
    /// Builds the list from the tail forward and returns the head. The loop starts at 1 because the
    /// first Link already exists: Chain(3) wraps twice and gives three nested objects.
    /// </summary>
    private static Link Chain(int objects)
    {
        var head = new Link();
        for (var i = 1; i < objects; i++) head = new Link { next = head };
        return head;
    }

    [Fact]
    public void A_derived_type_the_reader_cannot_name_is_refused_rather_than_written_unreadable()
    {
        var registered = JsonTestTypes.Codec();
        // With an empty registry this codec can neither resolve nor write the name Circle, while
        // the registered one can do both.
        var bare = JsonTestTypes.Codec(new JsonTypeRegistry());
        var holder = new Holder { shape = new Circle { radius = 2 } };
        // The text a writer without the refusal would give: its own reader cannot resolve the type pair.
        var text = registered.Encode(holder);
        Assert.Contains("\"@type\":\"Circle\"", text);
        Assert.Equal("Cannot find type Circle in loaded assemblies", Assert.Throws<JSONException>(() => bare.Decode<Holder>(text)).Message);
        // So the writer refuses it, and a save is never written that cannot be read back.
        Assert.Contains("is not registered", Assert.Throws<JSONException>(() => bare.Encode(holder)).Message);
        Assert.Equal(2, Assert.IsType<Circle>(registered.Decode<Holder>(text)!.shape).radius);
    }

    [Fact]
    public void Writing_is_bounded_where_reading_is()
    {
        var codec = JsonTestTypes.Codec(new JsonTypeRegistry().Register<Link>());
        // The limit is inclusive: a chain of exactly DefaultMaxDepth objects must be written and
        // read back whole.
        var deepest = codec.Encode(Chain(JSONCodec.DefaultMaxDepth));
        var back = codec.Decode<Link>(deepest);
        var depth = 0;
        // Counts the objects read back, so a chain silently cut short would show up here.
        for (var link = back; link is not null; link = link.next) depth++;
        Assert.Equal(JSONCodec.DefaultMaxDepth, depth);
        // One level more would not read back, and a graph that refers back to itself would overflow the stack.
        var deeper = "{\"next\":" + deepest + "}";
        Assert.Equal("JSON string is corrupted", Assert.Throws<JSONException>(() => codec.Decode<Link>(deeper)).Message);
        Assert.Contains("nested deeper", Assert.Throws<JSONException>(() => codec.Encode(Chain(JSONCodec.DefaultMaxDepth + 1))).Message);
    }

    [Fact]
    public void A_nullable_slot_is_a_declared_type_of_its_own()
    {
        // Point has to be registered although the slot names it: the slot's type is Point?, the
        // boxed value's type is Point, and the two differ, so a type pair is written.
        var codec = JsonTestTypes.Codec(new JsonTypeRegistry().Register<Point>().Register<WithPoint>());
        var text = codec.Encode(new WithPoint { at = new Point { x = 1, y = 2 } });
        Assert.Equal("{\"at\":{\"@type\":\"Point\",\"x\":1,\"y\":2}}", text);
        Assert.Equal(new Point { x = 1, y = 2 }, codec.Decode<WithPoint>(text)!.at);
        Assert.Equal("{\"at\":null}", codec.Encode(new WithPoint()));
    }
}
