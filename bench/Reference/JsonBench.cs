using System.Text.Json;
using System.Text.Json.Serialization;
using Brask.Reference.Json;

namespace Brask.Bench.Reference;

/// <summary>Encodes and decodes a state-like graph of 10,000 objects with our codec and with System.Text.Json.</summary>
public sealed class JsonBench : IBenchmark
{
    public string Name => "json";

    public enum Rarity { Common, Rare, Epic }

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

    public void Run()
    {
        var state = Build();
        var codec = new JSONCodec(new Converter[] { new IListConverter(), new IDictionaryConverter(), new DateTimeConverter() },
            types: new JsonTypeRegistry().Register(typeof(Item), typeof(WeaponItem)));
        var options = new JsonSerializerOptions { IncludeFields = true };

        var ours = codec.Encode(state);
        var theirs = JsonSerializer.Serialize(state, options);
        Measure.Report("json text size (ours / System.Text.Json)", $"{ours.Length / 1024} KiB / {theirs.Length / 1024} KiB");

        var encode = Measure.MedianMs(() => codec.Encode(state));
        var encodePeer = Measure.MedianMs(() => JsonSerializer.Serialize(state, options));
        Measure.Report("encode 10,000 objects (ours)", $"{encode:F1} ms");
        Measure.Report("encode 10,000 objects (System.Text.Json)", $"{encodePeer:F1} ms");
        Measure.Report("encode ratio ours / System.Text.Json", $"{encode / encodePeer:F2}x");

        var decode = Measure.MedianMs(() => codec.Decode<PlayerState>(ours));
        var decodePeer = Measure.MedianMs(() => JsonSerializer.Deserialize<PlayerState>(theirs, options));
        Measure.Report("decode 10,000 objects (ours)", $"{decode:F1} ms");
        Measure.Report("decode 10,000 objects (System.Text.Json)", $"{decodePeer:F1} ms");
        Measure.Report("decode ratio ours / System.Text.Json", $"{decode / decodePeer:F2}x");
    }

    private static PlayerState Build()
    {
        var random = new Random(42);
        var state = new PlayerState
        {
            playerId = "p-0001",
            nickname = "Brask \"the\" tester",
            level = 40,
            softCurrency = 1234567,
            items = new List<Item>(),
            quests = new List<Quest>(),
            stats = new Dictionary<string, long>(),
        };
        // 8,000 items and 2,000 quests: 10,000 objects beside their lists and maps.
        for (var i = 0; i < 8000; i++)
        {
            Item item = i % 3 == 0
                ? new WeaponItem { damage = (float)random.NextDouble() * 100, skin = "skin_" + random.Next(50) }
                : new Item();
            item.id = "item_" + i;
            item.count = random.Next(100);
            item.acquired = random.NextInt64(1_600_000_000_000, 1_800_000_000_000);
            item.progress = random.NextDouble();
            item.rarity = (Rarity)random.Next(3);
            item.equipped = random.Next(10) == 0;
            item.created = new DateTime(2024, 1, 1).AddSeconds(random.Next(10_000_000));
            item.upgrades = Enumerable.Range(0, random.Next(4)).Select(_ => random.Next(10)).ToList();
            state.items.Add(item);
        }
        for (var i = 0; i < 2000; i++)
            state.quests.Add(new Quest { id = "quest_" + i, step = random.Next(5), counters = new Dictionary<string, int> { ["kills"] = random.Next(100), ["wins"] = random.Next(10) } });
        for (var i = 0; i < 50; i++) state.stats["stat_" + i] = random.NextInt64(1_000_000);
        return state;
    }
}
