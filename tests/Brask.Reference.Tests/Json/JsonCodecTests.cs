/*
 * Pins the JSON that the Meta, Gameplay and Root configurations write and accept, plus a few codec
 * features used directly. Meta and Gameplay are built over a record source, so a record travels as
 * its id and is fetched from that source on reading; Root takes no source and refuses records.
 * Types() supplies the registry that ties the name Loadout to its type, and FakeReference plays
 * the record source. Several tests compare literal text, so member order and null handling are
 * part of what they fix.
 */
using Brask.Core.Fixed;
using Brask.Reference.Json;

namespace Brask.Reference.Tests.Json;

public class JsonCodecTests
{
    public class WeaponTestRef : EntityRef
    {
        public int damage;
    }

    public class ArmourTestRef : EntityRef
    {
    }

    /// <summary>
    /// Members are written in declaration order and nulls are written out, so moving the first
    /// three fields breaks the expected prefix in the Meta test.
    /// </summary>
    public class Loadout
    {
        public WeaponTestRef? weapon;
        public EntityRefId weaponId;
        public EntityRefId noId;
        public Dictionary<EntityRefId, int>? counts;
        public DateTime when;
        public Fix64 speed;
        public Fix64? maybeSpeed;
        public IList<int>? list;
        public IDictionary<string, int>? map;
    }

    /// <summary>
    /// The private field and its property differ only in case, which lets the expected text show
    /// which of the two was written.
    /// </summary>
    public class Marked
    {
        [Opt] private int secret;
        public int open;

        public int Secret { get => secret; set => secret = value; }
    }

    /// <summary>
    /// A marker owned by the tests: Root receives its type as an argument.
    /// </summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class OptAttribute : Attribute
    {
    }

    /// <summary>
    /// Records are keyed by id, and a duplicate id makes ToDictionary throw. Get throws on an
    /// unknown id and on a record of another type, whereas Find returns null in both cases.
    /// </summary>
    private sealed class FakeReference : IReference
    {
        private readonly Dictionary<EntityRefId, EntityRef> _records;

        public FakeReference(params EntityRef[] records) => _records = records.ToDictionary(r => r.id);

        public string id => "fake";
        public IReadOnlyList<T> GetAll<T>() where T : EntityRef => _records.Values.OfType<T>().ToList();
        public T Get<T>(EntityRefId id) where T : EntityRef =>
            _records.TryGetValue(id, out var r) ? (T)r : throw new KeyNotFoundException($"The given key '{id.id}' was not present in the dictionary.");
        public T? Find<T>(EntityRefId id) where T : EntityRef => _records.TryGetValue(id, out var r) ? r as T : null;
        public int Count() => _records.Count;
    }

    private static readonly WeaponTestRef Rifle = new() { id = new EntityRefId("weapon_rifle"), damage = 10 };
    private static readonly ArmourTestRef Vest = new() { id = new EntityRefId("armour_vest") };
    /// <summary>
    /// Static fields are initialized in textual order, so this must stay below Rifle and Vest;
    /// otherwise it would be built from null records.
    /// </summary>
    private static readonly FakeReference Database = new(Rifle, Vest);

    private static JsonTypeRegistry Types() => new JsonTypeRegistry().Register<Loadout>();

    [Fact]
    public void Meta_configuration_stores_records_as_their_ids_and_fetches_the_same_records()
    {
        var codec = JsonConfigurations.Meta(Database, Types());
        var text = codec.Encode(new Loadout { weapon = Rifle, weaponId = Rifle.id });
        // The default EntityRefId has a null text and is written as null, not as an empty string.
        Assert.StartsWith("{\"weapon\":\"weapon_rifle\",\"weaponId\":\"weapon_rifle\",\"noId\":null,", text);
        var back = codec.Decode<Loadout>(text)!;
        // Decoding must hand out the instance held by Database, not a new object with equal
        // fields.
        Assert.Same(Rifle, back.weapon);
        Assert.Equal(Rifle.id, back.weaponId);
        Assert.Null(back.noId.id);
        Assert.Same(Rifle, JsonConfigurations.Gameplay(Database, Types()).Decode<Loadout>(text)!.weapon);
    }

    [Fact]
    public void Utf8_encoding_writes_the_bytes_of_the_text_and_reads_them_back()
    {
        var codec = JsonConfigurations.Meta(Database, Types());
        // The id mixes characters of two, three and four UTF-8 bytes with quotes that need
        // escaping.
        var loadout = new Loadout { weapon = Rifle, weaponId = new EntityRefId("é \"✓\" 😀") };
        var output = new System.Buffers.ArrayBufferWriter<byte>();
        // Two bytes already in the writer show that encoding appends to the output. They are
        // skipped again before decoding.
        System.Buffers.BuffersExtensions.Write(output, new byte[] { 1, 2 });
        codec.Encode(loadout, output);
        var text = codec.Encode(loadout);
        Assert.Equal(new byte[] { 1, 2 }.Concat(System.Text.Encoding.UTF8.GetBytes(text)), output.WrittenSpan.ToArray());
        var back = codec.DecodeUtf8<Loadout>(output.WrittenSpan[2..])!;
        Assert.Same(Rifle, back.weapon);
        Assert.Equal(loadout.weaponId, back.weaponId);
    }

    [Fact]
    public void Meta_configuration_refuses_unknown_ids_and_records_of_another_type()
    {
        var codec = JsonConfigurations.Meta(Database, Types());
        // The lookup's own error, and the platform's argument error of the member that cannot hold the record.
        Assert.Contains("weapon_none", Assert.Throws<KeyNotFoundException>(() => codec.Decode<Loadout>("{\"weapon\":\"weapon_none\"}")).Message);
        // The id exists, so the lookup succeeds and the failure comes from storing the record in
        // the member. Assert.Throws wants the exact type, so the InvalidCastException that
        // Get<WeaponTestRef> would raise here doesn't pass.
        Assert.Throws<ArgumentException>(() => codec.Decode<Loadout>("{\"weapon\":\"armour_vest\"}"));
    }

    [Fact]
    public void Root_configuration_refuses_records_with_the_protocol_message()
    {
        var codec = JsonConfigurations.Root(Types());
        const string message = "EntityRef should not be used on the protocol level, it's not supported by the backend. Use EntityRefId instead";
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => codec.Encode(new Loadout { weapon = Rifle })).Message);
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => codec.Decode<Loadout>("{\"weapon\":\"weapon_rifle\"}")).Message);
        // The weapon member is null here, and Root accepts that: it is an actual record, or an id
        // given for one, that is refused. Ids also work as map keys, written as their text.
        var text = codec.Encode(new Loadout { weaponId = Rifle.id, counts = new() { [Vest.id] = 2 } });
        Assert.Contains("\"counts\":{\"armour_vest\":2}", text);
        Assert.Equal(2, codec.Decode<Loadout>(text)!.counts![Vest.id]);
    }

    [Fact]
    public void Root_configuration_opts_marked_private_fields_in()
    {
        // Properties come before fields, so the value appears twice once the private field is
        // opted in. Meta, given no marker type, leaves the field out.
        Assert.Equal("{\"Secret\":3,\"secret\":3,\"open\":1}", JsonConfigurations.Root(Types(), typeof(OptAttribute)).Encode(new Marked { Secret = 3, open = 1 }));
        Assert.Equal("{\"Secret\":3,\"open\":1}", JsonConfigurations.Meta(Database, Types()).Encode(new Marked { Secret = 3, open = 1 }));
        Assert.Equal(4, JsonConfigurations.Root(Types(), typeof(OptAttribute)).Decode<Marked>("{\"secret\":4}")!.Secret);
    }

    /// <summary>
    /// A millisecond is 10,000 ticks, and the division rounds down, not toward zero: 9,000 ticks
    /// give 0, but one tick before the epoch gives -1.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(9000L, "0")] // 0.0009 s
    [InlineData(10000L, "1")]
    [InlineData(-1L, "-1")]
    [InlineData(15_000_000_000_000L, "1500000000")]
    public void Dates_are_unix_milliseconds(long ticksAfterEpoch, string expected)
    {
        var codec = JsonConfigurations.Root(Types());
        var date = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddTicks(ticksAfterEpoch);
        Assert.Equal(expected, codec.Encode(date));
        var back = codec.Decode<DateTime>(expected);
        Assert.Equal(DateTimeKind.Unspecified, back.Kind);
        // The expected date is built from the text, since the part below a millisecond is gone.
        // The Kind is lost as well.
        Assert.Equal(new DateTime(1970, 1, 1).AddMilliseconds(long.Parse(expected)), back);
    }

    [Fact]
    public void Local_dates_are_written_from_their_clock_reading()
    {
        var codec = JsonConfigurations.Root(Types());
        Assert.Equal("86400000", codec.Encode(new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Local)));
        // A count outside the platform's dates fails with the platform's own error, not a wrapped-around date.
        var own = Assert.Throws<ArgumentOutOfRangeException>(() => new DateTime(-1L)).Message;
        // This count times 10,000 is about 10^19 ticks, past the range of a long (about 9.22 ×
        // 10^18), so an unchecked product would wrap. The message is taken from a real platform
        // error because its wording can vary with runtime and culture.
        Assert.Equal(own, Assert.Throws<ArgumentOutOfRangeException>(() => codec.Decode<DateTime>("999999999999999")).Message);
        Assert.Equal(own, Assert.Throws<ArgumentOutOfRangeException>(() => codec.Decode<DateTime>("-999999999999999")).Message);
    }

    [Fact]
    public void Fixed_point_numbers_travel_as_doubles_and_keep_their_raw_value()
    {
        var codec = JsonConfigurations.Root(Types());
        // One is 2^32 in raw form, so 3 × 2^31 is 1.5.
        Assert.Equal("1.5", codec.Encode(Fix64.FromRaw(3L << 31)));
        foreach (var raw in new[] { 1L, -1L, 3L << 31, 1L << 52, -(1L << 52) })
            Assert.Equal(raw, codec.Decode<Fix64>(codec.Encode(Fix64.FromRaw(raw))).RawValue);
        // The double keeps 15 significant digits: 0.1 in fixed point (0.100000000093132...) comes back one step lower.
        Assert.Equal("0.100000000093132", codec.Encode(Fix64.FromRaw(429496730L)));
        // The rounded text lies slightly below the true value, so scaling it by 2^32 gives just
        // under 429,496,730, and dropping the fraction leaves 429,496,729.
        Assert.Equal(429496729L, codec.Decode<Fix64>(codec.Encode(Fix64.FromRaw(429496730L))).RawValue);
        var loadout = codec.Decode<Loadout>(codec.Encode(new Loadout { speed = Fix64.FromRaw(7), maybeSpeed = Fix64.FromRaw(-9) }))!;
        Assert.Equal((7L, -9L), (loadout.speed.RawValue, loadout.maybeSpeed!.Value.RawValue));
        Assert.Equal("Invalid double number format: fast", Assert.Throws<FormatException>(() => codec.Decode<Fix64>("\"fast\"")).Message);
    }

    [Fact]
    public void Interface_typed_lists_and_maps_read_as_concrete_ones()
    {
        var codec = JsonConfigurations.Root(Types());
        var back = codec.Decode<Loadout>(codec.Encode(new Loadout { list = new List<int> { 1, 2 }, map = new Dictionary<string, int> { ["a"] = 1 } }))!;
        // Assert.IsType demands the exact class, so this fixes List and Dictionary as the types
        // created for the interfaces.
        Assert.Equal(new List<int> { 1, 2 }, Assert.IsType<List<int>>(back.list));
        Assert.Equal(1, Assert.IsType<Dictionary<string, int>>(back.map)["a"]);
    }

    /// <summary>
    /// The pair is written when the declared base type differs from the runtime type; in the
    /// generic call the type argument is the base. The untyped Decode at the end has no other
    /// source for the type than that name.
    /// </summary>
    [Fact]
    public void The_base_type_decides_the_top_level_type_pair()
    {
        var codec = JsonConfigurations.Root(Types());
        Assert.DoesNotContain("@type", codec.Encode(new Loadout(), typeof(Loadout)));
        Assert.StartsWith("{\"@type\":\"Loadout\",", codec.Encode(new Loadout(), typeof(object)));
        Assert.StartsWith("{\"@type\":\"Loadout\",", codec.Encode<object>(new Loadout()));
        Assert.IsType<Loadout>(codec.Decode(codec.Encode(new Loadout(), typeof(object))));
    }

    [Fact]
    public void Key_value_pairs_are_objects_of_one_member()
    {
        // Uses a codec with this one converter and none of the configurations.
        var codec = new JSONCodec(new Converter[] { new KeyValueConverter() });
        var text = codec.Encode(new KeyValuePair<string, int>("a", 1));
        Assert.Equal("{\"a\":1}", text);
        Assert.Equal(new KeyValuePair<string, int>("a", 1), codec.Decode<KeyValuePair<string, int>>(text));
        // Read as the two tokens after the value's own, whatever that value is.
        Assert.Equal(new KeyValuePair<string, int>("a", 1), codec.Decode<KeyValuePair<string, int>>("[\"a\",1]"));
        // The first key and value are taken, and the further member is skipped without an error.
        Assert.Equal(new KeyValuePair<string, int>("a", 1), codec.Decode<KeyValuePair<string, int>>("{\"a\":1,\"b\":2}"));
    }

    [Fact]
    public void Maps_of_values_become_objects()
    {
        var shape = new Dictionary<string, object?> { ["name"] = "n" }.ToObject<Shape>();
        Assert.Equal("n", shape.name);
        // A key with no matching member raises an error instead of being ignored, and the message
        // carries the full type name.
        Assert.Equal("Can't find field/property for dictionary key size for type " + typeof(Shape).FullName,
            Assert.Throws<JSONException>(() => new Dictionary<string, object?> { ["size"] = 1 }.ToObject<Shape>()).Message);
    }
}
