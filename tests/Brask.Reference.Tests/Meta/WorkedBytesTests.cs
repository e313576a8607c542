/*
 * Pins the stored form of records to exact bytes, sizes and offsets. A record starts with a
 * four-byte class id, a four-byte size and a four-byte id, and its fields follow in index order
 * without padding, low byte first. Texts are stored as indices into the context's string table and
 * linked records as object ids, so bytes have to be read with the context that wrote them. Tests
 * of single records use FakeContext, while those about links and hooks load through a container
 * with RecordSamples.
 */
using Brask.Reference;
using Brask.Reference.Tests.Formatters;
using Portable.Reference;
using Portable.Reference.Challenge;

namespace Brask.Reference.Tests.Meta;

public class WorkedBytesTests
{
    /// <summary>A context whose string table already holds <paramref name="count"/> placeholder texts, so given texts land at chosen indices.</summary>
    private static FakeContext ContextWithStrings(int count, params (int Index, string Text)[] texts)
    {
        var context = new FakeContext();
        // The table has to be filled first, because setting a text at an index of count or more
        // would throw. With id_chest put at 12, for example, the id is written as 0c000000.
        for (var i = 0; i < count; i++) context.Strings.Add("placeholder" + i);
        foreach (var (index, text) in texts) context.Strings[index] = text;
        return context;
    }

    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    [Fact]
    public void TheChestOfTheExampleIsFortyEightBytes()
    {
        var context = ContextWithStrings(44, (12, "id_chest"), (40, "id_coins"), (41, "chest.png"), (42, "lid_chest"), (43, "chest_model"));
        var chest = new ChestRef
        {
            id = new EntityRefId("id_chest"),
            contents = new Dictionary<EntityRefId, long> { [new EntityRefId("id_coins")] = 3 },
            iconPath = "chest.png",
            lidName = "lid_chest",
            uiModel = "chest_model",
        };
        var bytes = RecordSamples.RecordBytes(chest, context);
        // Class id 29, size 48 and id 12 come first, then a map count of 1 with key 40 and the
        // eight-byte amount 3. The two ffffffff words are fields 2 and 5, which were left unset,
        // and 41 to 43 are the texts. That makes 8 + 4 + 4 + 12 + 5 * 4 = 48 bytes.
        Assert.Equal(Hex("1d000000 30000000 0c000000 01000000 28000000 0300000000000000 ffffffff 29000000 2a000000 ffffffff 2b000000"), bytes);

        var back = new ChestRef();
        // The same context is passed again, since the bytes hold string indices and not the texts.
        RecordSamples.FormatterOf(typeof(ChestRef)).Deserialize(back, bytes, 0, context);
        Assert.True(RecordSamples.FormatterOf(typeof(ChestRef)).AreEqual(chest, back));
    }

    [Fact]
    public void ARecordAfterAThirteenByteOneStartsAtAnOddOffset()
    {
        var context = ContextWithStrings(8, (5, "id_always"), (7, "id_level"));
        var always = new ConditionAlwaysMetRef { id = new EntityRefId("id_always"), inversed = true };
        var level = new ConditionPlayerLevelRef { id = new EntityRefId("id_level"), levelMaxExclusive = 10, levelMinInclusive = 3 };
        byte[]? buffer = null;
        var first = RecordSamples.FormatterOf(typeof(ConditionAlwaysMetRef)).Serialize(always, ref buffer, 0, context);
        // Starts at offset 13, directly after the first record's header, id and one-byte flag.
        // Serialize returns the record's own size, 21, and not the end offset 34, and the first
        // record's bytes must survive if the buffer grows.
        var second = RecordSamples.FormatterOf(typeof(ConditionPlayerLevelRef)).Serialize(level, ref buffer, first, context);

        Assert.Equal(13, first);
        Assert.Equal(21, second);
        Assert.Equal(Hex("1e000000 0d000000 05000000 01" + "27000000 15000000 07000000 00 0a000000 03000000"), buffer.AsSpan(0, 34).ToArray());

        var back = new ConditionPlayerLevelRef();
        // Fields have to be read correctly from an offset that is not a multiple of four.
        RecordSamples.FormatterOf(typeof(ConditionPlayerLevelRef)).Deserialize(back, buffer!, 13, context);
        Assert.Equal((10, 3, false), (back.levelMaxExclusive, back.levelMinInclusive, back.inversed));
    }

    [Fact]
    public void NullAndEmptyListsDifferInBytesAndEquality()
    {
        var context = new FakeContext();
        var withNull = new ConditionQuestsExistsRef { id = new EntityRefId("q") };
        var withEmpty = new ConditionQuestsExistsRef { id = new EntityRefId("q"), questRefs = new List<QuestRef>() };
        var nullBytes = RecordSamples.RecordBytes(withNull, context);
        var emptyBytes = RecordSamples.RecordBytes(withEmpty, context);
        // Offset 13 lies past the header, the id and a one-byte field. The list's count there is
        // -1 for null and 0 for empty, which is how reading tells them apart.
        Assert.Equal(Hex("ffffffff"), nullBytes[13..]);
        Assert.Equal(Hex("00000000"), emptyBytes[13..]);

        var formatter = RecordSamples.FormatterOf(typeof(ConditionQuestsExistsRef));
        var readNull = new ConditionQuestsExistsRef();
        var readEmpty = new ConditionQuestsExistsRef();
        formatter.Deserialize(readNull, nullBytes, 0, context);
        formatter.Deserialize(readEmpty, emptyBytes, 0, context);
        Assert.Null(readNull.questRefs);
        Assert.Empty(readEmpty.questRefs!);
        Assert.False(formatter.AreEqual(withNull, withEmpty));
    }

    [Fact]
    public void ARecordWithANaNFloatIsNotEqualToItself()
    {
        var cva = new CvaConfigRef { id = new EntityRefId("cva"), minWatchingSeconds = float.NaN };
        // NaN differs from itself when compared by value, and passing the same object twice gives
        // no shortcut.
        Assert.False(RecordSamples.FormatterOf(typeof(CvaConfigRef)).AreEqual(cva, cva));
    }

    [Fact]
    public void AFieldIndexPastTheLastDoesNothing()
    {
        var formatter = RecordSamples.FormatterOf(typeof(ChestRef));
        var chest = new ChestRef { id = new EntityRefId("c"), lidName = "name" };
        // The fields of ChestRef run from 0 to 6, so 7 is the first index past the end: reading
        // gives null, writing changes nothing, and comparing gives false even for one and the same
        // record. Index 4 is lidName and compares as usual.
        Assert.Null(formatter.SerializeFieldToString(chest, 7));
        formatter.DeserializeFieldFromString(chest, 7, "x", new FakeContext());
        Assert.Equal("name", chest.lidName);
        Assert.False(formatter.AreFieldsEqual(chest, chest, 7));
        Assert.True(formatter.AreFieldsEqual(chest, chest, 4));
    }

    [Fact]
    public void TheNameMapOfTheChestIsBuiltOnce()
    {
        var formatter = RecordSamples.FormatterOf(typeof(ChestRef));
        var map = formatter.fieldnameToInt;
        Assert.Equal(7, map.Count);
        Assert.Equal(0, map["id"]);
        Assert.Equal(6, map["uiModel"]);
        Assert.False(map.ContainsKey("UiModel"));
        // The second read returns the same instance, so callers share one map.
        Assert.Same(map, formatter.fieldnameToInt);
    }

    [Fact]
    public void TheSizeWordIsNotReadBack()
    {
        var context = new FakeContext();
        var chest = new ChestRef { id = new EntityRefId("c"), lidName = "name", iconPath = "icon" };
        var bytes = RecordSamples.RecordBytes(chest, context);
        // This is the low byte of the size, so 36 becomes 127. The fields must still come back,
        // which means Deserialize finds them by their layout and not by the size.
        bytes[4] = 0x7f;
        var back = new ChestRef();
        RecordSamples.FormatterOf(typeof(ChestRef)).Deserialize(back, bytes, 0, context);
        Assert.Equal(("name", "icon"), (back.lidName, back.iconPath));
    }

    // Records with every list and map absent, and the same records with two entries in each (filled samples).
    [Theory]
    [InlineData("ChestDistributorRef", 24, 24)]
    [InlineData("ChestDropRef", 48, 72)]
    [InlineData("ChestRarityRef", 24, 24)]
    [InlineData("ChestRef", 36, 60)]
    [InlineData("RandomDropCollectionRef", 40, 72)]
    [InlineData("RandomRarityEquipmentDropRef", 32, 64)]
    [InlineData("RegionProgressChestTrackerRef", 20, 28)]
    [InlineData("RegionProgressChestTrackerStepRef", 28, 28)]
    [InlineData("ConditionAlwaysMetRef", 13, 13)]
    [InlineData("ConditionFuseEquipmentRef", 21, 21)]
    [InlineData("ConditionGameplayBossesKilledRef", 21, 21)]
    [InlineData("ConditionGameplayEnemiesKilledRef", 21, 21)]
    [InlineData("ConditionGameplayMatchNumRef", 17, 17)]
    [InlineData("ConditionGameplayRoomsClearedRef", 21, 21)]
    [InlineData("ConditionGameplayStartedRef", 22, 22)]
    [InlineData("ConditionPlayerLevelRef", 21, 21)]
    [InlineData("ConditionPurchaseTalentRef", 21, 21)]
    [InlineData("ConditionQuestsCompletedRef", 25, 33)]
    [InlineData("ConditionQuestsExistsRef", 17, 25)]
    [InlineData("ConditionSpendCurrencyRef", 25, 25)]
    [InlineData("ConditionTimePeriodRef", 37, 37)]
    [InlineData("ConditionTutorialMetaStepHasFinishedRef", 17, 17)]
    [InlineData("ConditionUpdateEquipmentRef", 21, 21)]
    [InlineData("ConditionsListRef", 19, 27)]
    [InlineData("ChallengeChainRef", 44, 56)]
    [InlineData("ChallengeMilestoneRef", 32, 56)]
    [InlineData("ChallengeRef", 38, 46)]
    [InlineData("CheckEquipmentRef", 28, 28)]
    [InlineData("CheckTalentsRef", 28, 28)]
    [InlineData("CountryCodeRef", 20, 20)]
    [InlineData("CurrencyRef", 60, 84)]
    [InlineData("CvaConfigRef", 20, 20)]
    [InlineData("DailyItemRef", 31, 31)]
    [InlineData("DurationPeriodRef", 61, 61)]
    [InlineData("MissionFinishedSegmentationRef", 12, 12)]
    [InlineData("AccessRef", 12, 12)]
    public void RecordSizes(string name, int blank, int withTwoOfEach)
    {
        var type = RecordSamples.TypeNamed(name);
        var samples = new RecordSamples();
        // A blank ChestRef is the 8-byte header and seven four-byte words, 36 in all. AccessRef
        // has nothing beyond header and id and stays at 12.
        Assert.Equal(blank, RecordSamples.RecordBytes(samples.Blank(type), new FakeContext()).Length);
        // Two map entries of 4 + 8 bytes take ChestRef from 36 to 60, and two four-byte links take
        // ConditionsListRef from 19 to 27. Filling a text changes no size, because its index takes
        // the same four bytes as an absent one.
        Assert.Equal(withTwoOfEach, RecordSamples.RecordBytes(samples.Filled(type), new FakeContext()).Length);
    }

    [Fact]
    public void AChestWithoutContentsReadsBackAbsentAndGetsAnEmptyMapFromItsHook()
    {
        var chest = new ChestRef { id = new EntityRefId("id_chest") };
        var bytes = RecordSamples.RecordBytes(chest, new FakeContext());
        Assert.Equal(36, bytes.Length);
        Assert.Equal(Hex("ffffffff"), bytes[12..16]);

        var loaded = RecordSamples.Load(runHooks: false, chest).Get<ChestRef>(chest.id);
        Assert.Null(loaded.contents);
        // Called by hand, because loading was told to skip the hooks.
        loaded.CacheReference();
        Assert.NotNull(loaded.contents);
        Assert.Empty(loaded.contents!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATrackerAndItsStepsKeepTheirCycleWhateverTheirOrder(bool trackerFirst)
    {
        var tracker = new RegionProgressChestTrackerRef { id = new EntityRefId("id_tracker") };
        var step = new RegionProgressChestTrackerStepRef { id = new EntityRefId("id_step"), parent = tracker, requiredProgressRoom = 4 };
        // The two records refer to each other, so one link has to be set after both exist.
        tracker.steps = new List<RegionProgressChestTrackerStepRef> { step };
        // In either order the first record links to one that comes later, so links can't depend on
        // what has already been read.
        var loaded = trackerFirst ? RecordSamples.Load(runHooks: true, tracker, step) : RecordSamples.Load(runHooks: true, step, tracker);
        var readTracker = loaded.Get<RegionProgressChestTrackerRef>(tracker.id);
        // Same checks identity: an id must lead to one loaded object and not to equal copies.
        Assert.Same(readTracker, readTracker.steps![0].parent);
        Assert.Same(loaded.Get<RegionProgressChestTrackerStepRef>(step.id), readTracker.steps[0]);
    }

    [Fact]
    public void ADropCollectionReadsEachItemBackAsItsOwnClass()
    {
        var coins = new CurrencyRef { id = new EntityRefId("id_coins") };
        var access = new AccessRef { id = new EntityRefId("id_access") };
        var drop = new RandomDropCollectionRef
        {
            id = new EntityRefId("id_drop"),
            dropItems = new List<EntityRef> { coins, access },
            itemToWeight = new Dictionary<EntityRef, int> { [coins] = 3, [access] = 0 },
        };
        // Just drop is passed in, yet coins and access come back, so writing also takes in records
        // reached through links.
        var loaded = RecordSamples.Load(runHooks: true, drop).Get<RandomDropCollectionRef>(drop.id);
        // The list is declared with EntityRef, so the concrete class has to come from the stored
        // record.
        Assert.IsType<CurrencyRef>(loaded.dropItems![0]);
        Assert.IsType<AccessRef>(loaded.dropItems[1]);
        Assert.Equal(3, loaded.itemToWeight![loaded.dropItems[0]]);
        // Loaded list items work as keys of the loaded map, and a weight of 0 is kept as an entry.
        Assert.Equal(0, loaded.itemToWeight[loaded.dropItems[1]]);
    }

    [Fact]
    public void ConditionBytesAfterTheId()
    {
        var context = new FakeContext();
        var started = new ConditionGameplayStartedRef { id = new EntityRefId("s"), count = 3, needCountsAbandoned = true };
        var startedBytes = RecordSamples.RecordBytes(started, context);
        Assert.Equal(22, BitConverter.ToInt32(startedBytes, 4));
        // The eight-byte count 3 is followed by a zero byte for a field left unset and 01 for
        // needCountsAbandoned, so the size is 12 + 8 + 1 + 1 = 22.
        Assert.Equal(Hex("0300000000000000 00 01"), startedBytes[12..]);

        var list = new ConditionsListRef
        {
            id = new EntityRefId("l"),
            booleanOperation = ConditionsListBooleanOperations.OR,
            conditions = new List<ConditionBaseRef> { new ConditionAlwaysMetRef { id = new EntityRefId("a") }, started },
            inversed = true,
        };
        var listBytes = RecordSamples.RecordBytes(list, context);
        Assert.Equal(27, BitConverter.ToInt32(listBytes, 4));
        var first = context.GetObjectId(list.conditions[0]);
        var second = context.GetObjectId(started);
        // OR is the two-byte value 1, then come the count 2, two four-byte object ids from the
        // same context and inversed as the last byte: 12 + 2 + 4 + 8 + 1 = 27.
        Assert.Equal(Hex("0100 02000000").Concat(BitConverter.GetBytes(first)).Concat(BitConverter.GetBytes(second)).Append((byte)1), listBytes[12..]);
    }

    [Fact]
    public void ATimePeriodConditionStoresItsSpanBeforeItsDate()
    {
        var condition = new ConditionTimePeriodRef
        {
            id = new EntityRefId("t"),
            periodTimeSpan = TimeSpan.FromSeconds(-1.5),
            startDateTime = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Local).AddMilliseconds(500),
        };
        var bytes = RecordSamples.RecordBytes(condition, new FakeContext());
        Assert.Equal(37, bytes.Length);
        // The span starts at 13, after a one-byte field. Its -1.5 seconds split into -1 second and
        // -500,000,000 nanoseconds, so both parts carry the sign and the seconds are cut toward
        // zero.
        Assert.Equal(-1L, BitConverter.ToInt64(bytes, 13));
        Assert.Equal(-500_000_000, BitConverter.ToInt32(bytes, 21));
        // These are the Unix seconds of the given clock time read as UTC. The date has Local kind,
        // so it is stored as it stands, without a shift by the machine's time zone.
        Assert.Equal(1_577_836_800L, BitConverter.ToInt64(bytes, 25));
        Assert.Equal(500_000_000, BitConverter.ToInt32(bytes, 33));
    }

    [Fact]
    public void AConditionListWithANullEntryReadsItBackAsNull()
    {
        var list = new ConditionsListRef { id = new EntityRefId("l"), conditions = new List<ConditionBaseRef> { null! } };
        var bytes = RecordSamples.RecordBytes(list, new FakeContext());
        // Offset 14 lies past the id and the two-byte operation. The count is 1, and -1 takes the
        // place of an object id for the null entry.
        Assert.Equal(Hex("01000000 ffffffff"), bytes[14..22]);
        var loaded = RecordSamples.Load(runHooks: true, list).Get<ConditionsListRef>(list.id);
        Assert.Null(Assert.Single(loaded.conditions!));
    }

    [Fact]
    public void CurrencyFieldOffsets()
    {
        var currency = new CurrencyRef { id = new EntityRefId("c"), canExceedLimit = true, exchangeStep = 7, shouldPlaySfxWhenChanged = true, startRecoveryType = StartRecoveryType.ClaimMaxFirstTime };
        var bytes = RecordSamples.RecordBytes(currency, new FakeContext());
        Assert.Equal(60, bytes.Length);
        Assert.Equal(1, bytes[12]);
        Assert.Equal(-1, BitConverter.ToInt32(bytes, 13));
        // Offset 21 holds the count of exchangePrice, which is -1 for the absent map.
        Assert.Equal(-1, BitConverter.ToInt32(bytes, 21));
        Assert.Equal(7L, BitConverter.ToInt64(bytes, 25));
        Assert.Equal(1, bytes[57]);
        Assert.Equal(2, BitConverter.ToInt16(bytes, 58));

        currency.exchangePrice = new Dictionary<EntityRefId, long> { [new EntityRefId("gems")] = 5 };
        var priced = RecordSamples.RecordBytes(currency, new FakeContext());
        Assert.Equal(72, priced.Length);
        // One price entry adds 4 + 8 bytes, so what follows the map moves by 12: exchangeStep from
        // 25 to 37 and shouldPlaySfxWhenChanged from 57 to 69.
        Assert.Equal(7L, BitConverter.ToInt64(priced, 37));
        Assert.Equal(1, priced[69]);
    }

    [Fact]
    public void AChallengeChainStoresItsTypesAsTwoByteValuesThenItsChallenges()
    {
        var chain = new ChallengeChainRef
        {
            id = new EntityRefId("chain"),
            challengeTypeFlow = new List<ChallengeType> { ChallengeType.Coins, ChallengeType.Likes, ChallengeType.RareItems },
            challenges = new List<ChallengeRef>(),
        };
        var bytes = RecordSamples.RecordBytes(chain, new FakeContext());
        // The count 3 is followed by 2 for Coins, 0 for Likes and 1 for RareItems, in list order.
        // That takes 4 + 3 * 2 = 10 bytes, so the count of challenges comes at 46.
        Assert.Equal(Hex("03000000 0200 0000 0100"), bytes[36..46]);
        Assert.Equal(0, BitConverter.ToInt32(bytes, 46));
        Assert.Equal(50, bytes.Length);
    }

    [Fact]
    public void ADailyItemStoresItsOwnFieldBetweenInheritedOnes()
    {
        // The values 1 to 4 are given in the expected stored order, so reading four numbers from
        // offset 13 on shows that order directly.
        var item = new DailyItemRef { id = new EntityRefId("d"), countPerInterval = 1, dailyConsumeLimit = 2, interval = 3, limit = 4 };
        var bytes = RecordSamples.RecordBytes(item, new FakeContext());
        Assert.Equal(31, bytes.Length);
        Assert.Equal(new[] { 1, 2, 3, 4 }, new[] { 13, 17, 21, 25 }.Select(o => BitConverter.ToInt32(bytes, o)));
    }
}
