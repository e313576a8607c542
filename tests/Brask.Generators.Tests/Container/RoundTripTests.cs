/*
 * Tests the container format as a whole, using one sample database rich in field kinds. The first
 * tests write and load it and compare bytes, fields and the string table. The later ones damage
 * the bytes by truncation, bit flips or random data and accept only the failures listed for them.
 * Sample builds new records on each call from constant values, so two calls give the same content
 * but different instances.
 */
using Brask.Generators.Tests.Records;
using Brask.Reference;
using static Brask.Generators.Tests.Container.ContainerHelpers;

namespace Brask.Generators.Tests.Container;

public class RoundTripTests
{
    /// <summary>A small database touching every field kind, collection family and link shape.</summary>
    private static EntityRef[] Sample()
    {
        // tag_b, fail and lvl are missing from the returned array; they get into the container
        // only because other records refer to them.
        var tagA = Make<AbilityTagRef>("tag_a");
        var tagB = Make<AbilityTagRef>("tag_b");
        var fail = new EffectRef { id = new EntityRefId("fail"), tags = new List<string>(), vfxName = "shared" };
        var chance = new ChanceEffectRef
        {
            id = new EntityRefId("chance"), chance = "0.5", failureEffect = fail, flags = EffectFlags.ReplaceSame | EffectFlags.IgnoresDispel,
            executionWorldPhase = WorldPhase.Active, tags = new List<string> { "shared", "x" }, vfxName = "shared",
        };
        // Set after construction, since the record links to itself.
        chance.successEffect = chance;
        // Puts tag_b in the list twice to test repeated links, and pairs a null list with an empty
        // dictionary because the two must stay distinct after loading.
        var ability = new AbilityRef
        {
            id = new EntityRefId("ability"),
            tags = new List<AbilityTagRef> { tagB, tagA, tagB },
            names = new List<string> { "n1", "shared" },
            concreteNames = null,
            levels = new[] { 1, -2, 3 },
            weaponTypeWhiteList = new List<WeaponTypes> { WeaponTypes.None, WeaponTypes.Handgun },
            stats = new Dictionary<WeaponStats, double> { [WeaponStats.maxDamage] = 10.5, [WeaponStats.minDamage] = 1 },
            prices = new Dictionary<EntityRefId, long> { [new EntityRefId("gold")] = 100 },
            concretePrices = new Dictionary<EntityRefId, long>(),
            weights = new Dictionary<EntityRef, int> { [tagA] = 3, [chance] = 4 },
            labels = new Dictionary<int, string> { [7] = "seven" },
            pair = new KeyValuePair<int, string>(1, "one"),
        };
        // Uses negative numbers, a float, a tiny double and a time with ticks below a second, so
        // that narrowing or rounding would show up in the comparison.
        var config = new SystemConfigRef
        {
            id = new EntityRefId("config"), Count = 3, Label = "label", big = -9, small = 300, tiny = 9, flag = true, ratio = 1.25f,
            precise = 1e-300, when = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc).AddTicks(7), duration = TimeSpan.FromTicks(-12345678),
            name = "shared", other = new EntityRefId("ability"), weaponType = WeaponTypes.Shotgun, behaviour = (UnitBehaviourFlags)254,
        };
        var list = new ConditionsListRef { id = new EntityRefId("conds"), conditions = new List<ConditionBaseRef> { new ConditionPlayerLevelRef { id = new EntityRefId("lvl"), level = 9, inverted = true } } };
        var step = Make<DialogStepRef>("Step");
        step.next = step;
        // Non-ASCII letters make the character count differ from the UTF-8 byte count.
        step.text = "héllo wörld";
        return new EntityRef[] { ability, chance, config, list, step, tagA, new EntityRef { id = new EntityRefId("plain") } };
    }

    [Fact]
    public void ADatabaseWritesBackByteIdentical()
    {
        var bytes = Write(Sample());
        var db = Load(bytes);
        // The second map also contains the records that were only linked at first. The bytes can
        // match because loading lists them after the map's records, which is where the first write
        // put them.
        Assert.Equal(bytes, Write(db.GetEntities()));
    }

    [Fact]
    public void EveryRecordReadsBackEqualFieldByField()
    {
        var sample = Sample();
        var db = Load(Write(sample));
        foreach (var original in sample)
        {
            var back = db.Get<EntityRef>(original.id);
            // The record is fetched as EntityRef, so its exact class has to be checked separately
            // before its fields are compared.
            Assert.IsType(original.GetType(), back);
            // The formatter supplies the field names and indexes, so a field it gains is compared
            // without a change to this test.
            var formatter = StaticCaches.classFormattersByType[original.GetType()];
            foreach (var (field, index) in formatter.fieldnameToInt)
                Assert.True(Brask.Tests.Shared.RecordFields.Alike(formatter, original, back, field, index), $"{original.id.id}.{field}");
        }
        var ability = db.Get<AbilityRef>(new EntityRefId("ability"));
        Assert.Null(ability.concreteNames);
        Assert.Empty(ability.concretePrices!);
        // Positions 0 and 2 were both tag_b and must come back as one instance.
        Assert.Same(ability.tags![0], ability.tags[2]);
        // The loaded chance record must work as a key in the loaded dictionary, whose keys are
        // themselves links.
        Assert.Equal(4, ability.weights![db.Get<ChanceEffectRef>(new EntityRefId("chance"))]);
        Assert.Equal(DateTimeKind.Utc, db.Get<SystemConfigRef>(new EntityRefId("config")).when.Kind);
    }

    [Fact]
    public void SharedTextsAreStoredOnce()
    {
        var data = ReferenceSerializer.SerializeToSerializedData(Map(Sample()), 1, 0);
        // Decodes each text from its offset in the string table, so that duplicates can be looked
        // for by content.
        var texts = data.stringTable.Select(offset => StringSerializationHelper.Deserialize(data.stringData, offset, null, out _)).ToList();
        // The sample uses "shared" in five places: two vfxName values, a tag, a name in the
        // ability and the config's name.
        Assert.Single(texts, t => t == "shared");
        Assert.Equal(texts.Count, texts.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void EveryTruncationFailsWithAClearError()
    {
        var bytes = Write(Sample());
        // Tries each proper prefix, from zero bytes to one byte short of the whole. Only
        // InvalidDataException is accepted, a narrower rule than IsClear.
        for (var length = 0; length < bytes.Length; length++)
            Assert.Throws<InvalidDataException>(() => Load(bytes[..length]));
    }

    [Fact]
    public void RandomByteFlipsLoadOrFailClearly()
    {
        var bytes = Write(Sample());
        // A fixed seed repeats the same damage on each run, so a failing round can be reproduced.
        var random = new Random(20261227);
        var failures = 0;
        for (var round = 0; round < 3000; round++)
        {
            // Works on a copy, so damage does not build up from round to round.
            var damaged = (byte[])bytes.Clone();
            // The upper bound is exclusive, so a round makes one to three flips.
            for (var flips = random.Next(1, 4); flips > 0; flips--)
            {
                var at = random.Next(damaged.Length);
                var bit = (byte)(1 << random.Next(8));
                damaged[at] ^= bit;
                // Every tenth round takes its flip back: a valid container among the damaged ones.
                if (round % 10 == 0) damaged[at] ^= bit;
            }
            // Compares the bytes instead of trusting the round number, because two flips of the
            // same bit also cancel out.
            var valid = damaged.AsSpan().SequenceEqual(bytes);
            // Damaged bytes may still load, for instance when only a stored number changed; the
            // content is then left unchecked. An exception on undamaged bytes, or one outside
            // IsClear, passes the filter and fails the test.
            try
            {
                var db = Load(damaged);
                if (valid) AssertSameAsSample(db);
            }
            catch (Exception e) when (IsClear(e) && !valid)
            {
                failures++;
            }
        }
        // Guards against a test that passes because no damage was ever noticed.
        Assert.True(failures > 0);
    }

    [Fact]
    public void RecordDataOverwrittenWithRandomBytesFailsClearly()
    {
        var bytes = Write(Sample());
        // Needed only for the sizes of the object table and the data block, from which the
        // position of the record data is worked out.
        var data = ReferenceSerializer.SerializeToSerializedData(Map(Sample()), 1, 0);
        // Skips the 8-byte version, the 4-byte object count, 4 bytes for each object table entry
        // and the 4-byte data length.
        var dataStart = 8 + 4 + 4 * data.objectTable.Length + 4;
        var random = new Random(7);
        for (var round = 0; round < 500; round++)
        {
            var damaged = (byte[])bytes.Clone();
            var start = dataStart + random.Next(data.data.Length);
            // Draws 1 to 15 bytes but stops at the end of the record data, leaving what follows
            // intact. With 10 bytes left, a draw of 15 becomes 10.
            var length = Math.Min(random.Next(1, 16), dataStart + data.data.Length - start);
            random.NextBytes(damaged.AsSpan(start, length));
            // A round passes if the load succeeds or if it fails with an exception IsClear
            // accepts; any other exception fails the test.
            try
            {
                Load(damaged);
            }
            catch (Exception e) when (IsClear(e))
            {
            }
        }
    }

    /// <summary>The failures a damaged container may cause, whatever the damage.</summary>
    // Damage fails as a damaged container, or as the step that meets it fails: a link of another class as that cast,
    // a key given twice as the map's add, a negative count as the collection's size.
    private static bool IsClear(Exception e) => e is InvalidDataException or InvalidCastException or ArgumentException or OverflowException;

    /// <summary>
    /// Compares a loaded database with a newly built sample, field by field through each class's
    /// formatter. Records that are only linked from the sample's array are not visited on their
    /// own.
    /// </summary>
    private static void AssertSameAsSample(Brask.Reference.Reference db)
    {
        foreach (var original in Sample())
        {
            var formatter = StaticCaches.classFormattersByType[original.GetType()];
            var back = db.Get<EntityRef>(original.id);
            foreach (var (field, index) in formatter.fieldnameToInt)
                Assert.True(Brask.Tests.Shared.RecordFields.Alike(formatter, original, back, field, index), $"{original.id.id}.{field}");
        }
    }
}
