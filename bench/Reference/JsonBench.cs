/*
 * Builds one fixed graph, encodes it with the project's JSONCodec and with source-generated
 * System.Text.Json, and times encoding and decoding on both sides. Setup prepares the graph, the
 * codec and both encoded strings, then refuses to start the run unless each side decodes its own
 * text back to an equal graph. The encode benchmarks read the shared graph and the decode
 * benchmarks read only their own side's string, so the two formats need not match. JsonBenchGraph
 * makes the data and JsonBenchContext holds the generated serializer metadata.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using BenchmarkDotNet.Attributes;
using Brask.Reference.Json;

namespace Brask.Bench.Reference;

/// <summary>
/// Encodes and decodes a state-like graph of 10,000 objects with our codec and with source-generated
/// System.Text.Json (the baseline) on the same objects, both to and from a string.
/// </summary>
[BenchmarkCategory("json")]
public class JsonBench
{
    private PlayerState _state = null!;
    private JSONCodec _codec = null!;
    private string _ours = null!;
    private string _theirs = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The order matters: both encoders read the graph, ours also needs the codec, and the two
        // strings kept here are the input of the checks below and of the decode benchmarks.
        _state = JsonBenchGraph.Build();
        // The items list mixes Item with WeaponItem, so both types are registered. The check below
        // compares damage and skin too, and fails if a weapon comes back as a plain Item.
        _codec = new JSONCodec(new Converter[] { new IListConverter(), new IDictionaryConverter(), new DateTimeConverter() },
            types: new JsonTypeRegistry().Register(typeof(Item), typeof(WeaponItem)));
        _ours = EncodeOurs();
        _theirs = EncodeSystemTextJson();

        // Both sides must give back the graph they were handed; compared through one neutral text form.
        var expected = JsonSerializer.Serialize(_state, JsonBenchContext.Default.PlayerState);
        // Our decoded graph is serialized again by System.Text.Json and compared as text, so a
        // lost or altered field shows as a differing string without an equality method on the
        // model.
        if (JsonSerializer.Serialize(DecodeOurs(), JsonBenchContext.Default.PlayerState) != expected)
            throw new InvalidOperationException("our codec did not decode the graph it encoded");
        if (JsonSerializer.Serialize(DecodeSystemTextJson(), JsonBenchContext.Default.PlayerState) != expected)
            throw new InvalidOperationException("System.Text.Json did not decode the graph it encoded");
    }

    /// <summary>
    /// Returning the result hands it to BenchmarkDotNet, which consumes it so that the encoding
    /// cannot be optimised away.
    /// </summary>
    [Benchmark, BenchmarkCategory("encode")]
    public string EncodeOurs() => _codec.Encode(_state);

    [Benchmark(Baseline = true), BenchmarkCategory("encode")]
    public string EncodeSystemTextJson() => JsonSerializer.Serialize(_state, JsonBenchContext.Default.PlayerState);

    [Benchmark, BenchmarkCategory("decode")]
    public PlayerState? DecodeOurs() => _codec.Decode<PlayerState>(_ours);

    [Benchmark(Baseline = true), BenchmarkCategory("decode")]
    public PlayerState? DecodeSystemTextJson() => JsonSerializer.Deserialize(_theirs, JsonBenchContext.Default.PlayerState);

    public enum Rarity { Common, Rare, Epic }

    /// <summary>
    /// System.Text.Json writes the discriminator only for types listed here, and refuses a runtime
    /// type that is missing. A new subclass of Item therefore needs a line here and a place in the
    /// registry in Setup.
    /// </summary>
    [JsonPolymorphic(TypeDiscriminatorPropertyName = "@type")]
    [JsonDerivedType(typeof(Item), "Item")]
    [JsonDerivedType(typeof(WeaponItem), "WeaponItem")]
    public class Item
    {
        public string? id;
        public int count;
        public long acquired;
        public double progress;
        public Rarity rarity;
        public bool equipped;
        public DateTime created;
        public List<int>? upgrades;
    }

    public class WeaponItem : Item
    {
        public float damage;
        public string? skin;
    }

    public class Quest
    {
        public string? id;
        public int step;
        public Dictionary<string, int>? counters;
    }

    /// <summary>
    /// The model uses public fields, which System.Text.Json skips unless IncludeFields is set on
    /// JsonBenchContext. Without that option every text in Setup's comparison would be "{}" and the
    /// check would pass on nothing.
    /// </summary>
    public class PlayerState
    {
        public string? playerId;
        public string? nickname;
        public int level;
        public long softCurrency;
        public List<Item>? items;
        public List<Quest>? quests;
        public Dictionary<string, long>? stats;
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonBench.PlayerState))]
internal partial class JsonBenchContext : JsonSerializerContext;

/// <summary>The benchmark's graph: 8,000 items (a third of them weapons) and 2,000 quests beside their lists and maps.</summary>
internal static class JsonBenchGraph
{
    public static JsonBench.PlayerState Build()
    {
        // The constant seed makes the graph repeatable, so figures of different runs are
        // comparable. Adding, removing or reordering a draw changes all values after it.
        var random = new Random(42);
        var state = new JsonBench.PlayerState
        {
            playerId = "p-0001",
            nickname = "Brask \"the\" tester",
            level = 40,
            softCurrency = 1234567,
            items = new List<JsonBench.Item>(),
            quests = new List<JsonBench.Quest>(),
            stats = new Dictionary<string, long>(),
        };
        for (var i = 0; i < 8000; i++)
        {
            // Indexes 0, 3, 6 up to 7998 become weapons, 2,667 in all. Damage is a whole number of
            // quarters from 0 to 99.75, which a float holds exactly.
            JsonBench.Item item = i % 3 == 0
                ? new JsonBench.WeaponItem { damage = random.Next(400) / 4f, skin = "skin_" + random.Next(50) }
                : new JsonBench.Item();
            item.id = "item_" + i;
            item.count = random.Next(100);
            item.acquired = random.NextInt64(1_600_000_000_000, 1_800_000_000_000);
            // Values the codec writes and reads back exactly (it keeps 15 significant digits of a double), so both
            // sides can be checked against the graph; the text is as long as a stored progress's.
            item.progress = random.Next(1025) / 1024.0;
            item.rarity = (JsonBench.Rarity)random.Next(3);
            item.equipped = random.Next(10) == 0;
            item.created = new DateTime(2024, 1, 1).AddSeconds(random.Next(10_000_000));
            // Zero to three upgrades of 0 to 9 each. ToList draws them once; a lazy sequence would
            // draw new numbers at each enumeration.
            item.upgrades = Enumerable.Range(0, random.Next(4)).Select(_ => random.Next(10)).ToList();
            state.items.Add(item);
        }
        for (var i = 0; i < 2000; i++)
            state.quests.Add(new JsonBench.Quest { id = "quest_" + i, step = random.Next(5), counters = new Dictionary<string, int> { ["kills"] = random.Next(100), ["wins"] = random.Next(10) } });
        for (var i = 0; i < 50; i++) state.stats["stat_" + i] = random.NextInt64(1_000_000);
        return state;
    }
}
