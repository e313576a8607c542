/*
 * Pins the binary layout of the battle records: class id, size, and the order and index of the
 * fields. Two tables hold the expected values, one in the InlineData rows of the size test and one
 * in StoredOrders, and a coverage test fails when a battle class is missing from either. The
 * remaining tests call formatters directly at the edges: indexes outside the field table, records
 * of the wrong class, and missing records. FormatterOf, Bytes and BattleClasses come from
 * BattleRecords and are shared by them all.
 */
using System.Buffers.Binary;
using Brask.Reference;
using Brask.Reference.Tests.Formatters;
using Portable.Reference;
using static Brask.Reference.Tests.Battle.BattleRecords;

namespace Brask.Reference.Tests.Battle;

/// <summary>
/// Both tables refer to classes by simple name, and Single throws when a name matches no battle
/// class or more than one. Adding a battle class therefore means adding a size row, a StoredOrders
/// row and one to the expected count. Adding, removing or renaming a stored field means revising
/// the rows of its class and of every class that inherits it.
/// </summary>
public class LayoutTests
{
    /// <summary>Class id and size of every battle record with every list and map absent.</summary>
    [Theory]
    [InlineData("AbilityRef", 0, 49)]
    [InlineData("AbilityTagRef", 1, 12)]
    [InlineData("AddCoinsEffectRef", 3, 34)]
    [InlineData("AggregateEffectConditionRef", 5, 18)]
    [InlineData("AimConfigRef", 6, 66)]
    [InlineData("BaseSearchFilter", 11, 14)]
    [InlineData("BossAttackOptionsRef", 13, 37)]
    [InlineData("BotAssemblyRef", 14, 33)]
    [InlineData("BotAttackRef", 15, 54)]
    [InlineData("BotPrototypeRef", 16, 60)]
    [InlineData("BotTypePropertiesRef", 17, 18)]
    [InlineData("ChanceEffectRef", 23, 38)]
    [InlineData("ConditionalEffectRef", 47, 34)]
    [InlineData("ContainsEffectMechanicSearchFilter", 49, 16)]
    [InlineData("ContainsEffectSearchFilter", 50, 18)]
    [InlineData("ContainsEffectTagSearchFilter", 51, 18)]
    [InlineData("ContainsUnitBehaviourSearchFilter", 52, 16)]
    [InlineData("ContainsUnitTagsSearchFilter", 53, 18)]
    [InlineData("ContainsUnitsSearchFilter", 54, 18)]
    [InlineData("CurrencyDropItemRef", 57, 16)]
    [InlineData("DamageZoneRef", 61, 44)]
    [InlineData("DecapitationEffectRef", 62, 24)]
    [InlineData("DispelEffectRef", 71, 36)]
    [InlineData("DodgeParamsRef", 72, 28)]
    [InlineData("DropCounterRef", 73, 41)]
    [InlineData("DropItemRef", 74, 12)]
    [InlineData("DummyEffectRef", 75, 30)]
    [InlineData("EffectConditionRef", 77, 12)]
    [InlineData("EffectOverTimeRef", 79, 28)]
    [InlineData("EffectRef", 80, 26)]
    [InlineData("EffectResolvedOnTargetTriggerRef", 81, 20)]
    [InlineData("EffectTriggerRef", 82, 12)]
    [InlineData("EntityWithStatsRef", 91, 28)]
    [InlineData("EquipmentDropItemRef", 94, 20)]
    [InlineData("FilterEffectRef", 118, 34)]
    [InlineData("GameplayCommonRef", 122, 363)]
    [InlineData("GameplayConfigRef", 124, 100)]
    [InlineData("ImmunityEffectRef", 144, 44)]
    [InlineData("InstantDeathEffectRef", 146, 26)]
    [InlineData("MapRef", 151, 26)]
    [InlineData("MasteryLevelRef", 152, 28)]
    [InlineData("MedKitItemRef", 158, 36)]
    [InlineData("ModifierEffectRef", 164, 34)]
    [InlineData("ModifierRef", 165, 64)]
    [InlineData("ModifyEffectStatEffectRef", 166, 38)]
    [InlineData("ModifyEffectTimeScaleEffectRef", 167, 42)]
    [InlineData("ModifyUnitBehaviourEffectRef", 168, 36)]
    [InlineData("ModifyUnitStatEffectRef", 169, 34)]
    [InlineData("MosterRef", 171, 24)]
    [InlineData("OnUnitDeathTriggerRef", 176, 14)]
    [InlineData("PeriodicEffectRef", 179, 39)]
    [InlineData("ProjectilePropertiesRef", 181, 134)]
    [InlineData("QueryEffectRef", 182, 36)]
    [InlineData("RageParamsRef", 187, 48)]
    [InlineData("RegionSpecificDropCounterRef", 194, 49)]
    [InlineData("RoomRef", 195, 76)]
    [InlineData("ScenarioCommonConfigRef", 196, 56)]
    [InlineData("ScenarioRef", 197, 28)]
    [InlineData("SearchFilterGroupSearchFilter", 199, 20)]
    [InlineData("SearchPriorityRef", 200, 26)]
    [InlineData("SetEffectRef", 202, 30)]
    [InlineData("SpawnParamsRef", 205, 26)]
    [InlineData("SpawnRef", 206, 48)]
    [InlineData("TriggerEffectRef", 216, 46)]
    [InlineData("UnitLifetimeSearchFilter", 221, 19)]
    [InlineData("UnitRef", 222, 32)]
    [InlineData("VariantEffectConditionRef", 225, 16)]
    [InlineData("WaveRef", 226, 24)]
    [InlineData("WeaponAssetsRef", 227, 121)]
    [InlineData("WeaponFeaturesRef", 228, 20)]
    [InlineData("WeaponRef", 229, 26)]
    [InlineData("WeaponStatsRef", 230, 16)]
    public void EachRecordHasItsClassIdAndMinimumSize(string name, int classId, int size)
    {
        var type = BattleClasses.Single(t => t.Name == name);
        // The record comes straight from its parameterless constructor, so presets such as the
        // paths of ProjectilePropertiesRef are present. They do not change the size, because a
        // text takes the same room in the record whatever its length.
        var record = (EntityRef)Activator.CreateInstance(type)!;
        record.id = new EntityRefId("r");
        var bytes = Bytes(record);
        // A record opens with its class id at offset 0, its size at 4 and its own id at 8, so the
        // first field after the id starts at 12. The bytes are read as little-endian explicitly,
        // which keeps the check independent of the machine.
        Assert.Equal(classId, BinaryPrimitives.ReadInt32LittleEndian(bytes));
        // The size follows from the field types. A WeaponRef has 12 bytes up to the end of its id,
        // three links of 4 bytes and a weaponType of 2, which makes 26. A UnitLifetimeSearchFilter
        // has 12, three flags of 1 byte and a lifetime of 4, which makes 19. An absent list still
        // takes 4 bytes, as the 16 of WeaponStatsRef shows.
        Assert.Equal(size, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        // The stored size counts the whole record, its own header included, so it equals the
        // number of bytes written.
        Assert.Equal(size, bytes.Length);
        // The id is stored as an index into the string table, not as text. It is the first field
        // written, so it gets index 0 even when constructor presets add more strings after it.
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)));
        // The class id in the bytes must also be the formatter's position in the static table,
        // otherwise a reader that looks up formatters by class id would pick the wrong one.
        Assert.Equal(classId, FormatterId(type));
    }

    /// <summary>
    /// Keeps the two tables complete. Without it, a new battle class that nobody listed would
    /// simply go untested.
    /// </summary>
    [Fact]
    public void TheTableCoversEveryConcreteBattleClass()
    {
        // Reads the class names back from the InlineData attributes of the size test, so the rows
        // there remain the single list to maintain. Each attribute yields one row whatever method
        // it is given, which is why null will do, and the first value of that row is the class
        // name.
        var tested = typeof(LayoutTests).GetMethod(nameof(EachRecordHasItsClassIdAndMinimumSize))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (string)a.GetData(null!).First()[0]).ToHashSet();
        // The missing names are collected before the assertion, so a failure shows which classes
        // lack a row and not just that some do.
        var untested = BattleClasses.Select(t => t.Name).Where(n => !tested.Contains(n)).ToList();
        Assert.Empty(untested);
        // Catches a change in BattleClasses itself: if the list shrank, the two coverage checks
        // would still pass on what remained.
        Assert.Equal(72, BattleClasses.Length);
        var ordered = StoredOrders.Select(row => (string)row[0]).ToHashSet();
        var unordered = BattleClasses.Select(t => t.Name).Where(n => !ordered.Contains(n)).ToList();
        Assert.Empty(unordered);
    }

    /// <summary>
    /// Gives -1 for a formatter that is not in the table, which matches no class id in the rows.
    /// </summary>
    private static int FormatterId(Type type) => Array.IndexOf(StaticCaches.classFormattersByTypeId, FormatterOf(type));

    /// <summary>
    /// The stored fields of each class in order, separated by single spaces; a name's position is
    /// its field index. After id the order is ordinal, so capitals come before small letters:
    /// MonsterDescriptionLid precedes iconPath in MosterRef, and scGainMin precedes scenarioIds in
    /// RoomRef. Inherited fields are sorted in among the class's own, as chance,
    /// executionWorldPhase, failureEffect show in ChanceEffectRef. A field added to a base class
    /// thus shifts the indexes of later fields in its derived classes too.
    /// </summary>
    public static TheoryData<string, string> StoredOrders => new()
    {
        { "ChanceEffectRef", "id chance executionWorldPhase failureEffect flags mechanic successEffect tags vfxName" },
        { "AddCoinsEffectRef", "id amount executionWorldPhase flags mechanic tag tags vfxName" },
        { "ModifyUnitBehaviourEffectRef", "id behaviour duration executionWorldPhase flags mechanic tags variableDuration vfxName" },
        { "TriggerEffectRef", "id activationCount duration effectRef executionWorldPhase flags maxCount mechanic tags triggers vfxName" },
        { "ImmunityEffectRef", "id duration executionWorldPhase flags mechanic queryIds queryMechanics queryTags resistChance tags vfxName" },
        { "ModifyEffectTimeScaleEffectRef", "id duration effectTag executionWorldPhase flags mechanic tags timeScaleCoef variableDuration vfxName" },
        { "FilterEffectRef", "id childEffect executionWorldPhase filters flags mechanic tags vfxName" },
        { "EffectResolvedOnTargetTriggerRef", "id captureCasterAs captureTargetAs effectQuery" },
        { "ContainsEffectMechanicSearchFilter", "id effectMechanic invert isEnabledIfNoMoreTargets" },
        { "ContainsEffectTagSearchFilter", "id invert isEnabledIfNoMoreTargets tag" },
        { "MosterRef", "id MonsterDescriptionLid iconPath monsterNameLid" },
        { "BotAttackRef", "id additional attackType attacks burningFX muzzleFX projectilePrefab shotFX shotHitCameraShakeFX shotHitFX shotHitSFX shotSFX" },
        { "BotPrototypeRef", "id attacks baseHp dashReactionDelay entityPath fatty height modifiers moveDelayMax moveDelayMin moveSpeed projectileAutoTarget pveBotType radiusOverride turnSpeed" },
        { "AimConfigRef", "id aimDistance aimHardSnapDelay aimHardSnapRotateTime aimHardSnapTime aimMaxHiddenTime autoAimTimeStart bodyMagnetCoefX bodyMagnetCoefY capsuleMagnetCoefX capsuleMagnetCoefY hardSnapIsOn headOffset targetAdaptiveAngleMax targetAdaptiveYSpeedCoef useAutoAimOnBodyOnly" },
        { "RoomRef", "id abilityTags areaMax areaMin enemyDamageCoef enemyHpCoef mapRef masteryGainMax masteryGainMin powerMax powerMin scGainMax scGainMin scenarioIds tutorialScenario xpGainMax xpGainMin" },
        { "RegionSpecificDropCounterRef", "id counterMax counterMin dropCountMax dropCountMin dropItems enableWhenRegionIsOpen enableWhenRoomNumberIsPassed isPersistent parsedDropItems triggerWeights" },
        { "SpawnRef", "id bot count spawnDelay spawnParam1 spawnParam2 spawnParam3 spawnParam4 spawnPeriod spawnType visibility" },
        { "AbilityRef", "id abilityBlackList abilityWhiteList cap description image modifiers name oneOff tags weaponTypeWhiteList" },
        { "ModifierRef", "id buffParam1 buffParam2 buffParam3 buffParam4 buffParamString1 buffParamString2 buffType hudVFXName passiveHudVFXName playerVFXMaterialName sfxName triggerEffectType triggerParam1 triggerParam2 vfxNames" },
        { "MedKitItemRef", "id medicineDelay medicineDistanceTaking medicineDropVFX medicineEffectDelay medicineEffectStrength medicineSFX" },
        { "EquipmentDropItemRef", "id fusionLevel item" },
        { "EntityWithStatsRef", "id stats statsMax statsMin statsTag" },
        { "GameplayConfigRef", "id autoCompletionFirstItemVfx buildingMergeUp completionParams conditionDialogDuration conditionDialogItemAnimationDelay destroyHarmfulEffectTag dragThreshold enchantmentChargesCount firstRegionStartDay levelDataFilePath lidCantLeaveMission lidCantPayPriceForRestart lidCantRestartMission minDelayBeforeExitGameplay playerUnitRef ratingIcon slotPrefabPath slotUnitRef startCoins tapToContinueDelay timerColorVersions timerThresholdsPct" },
        { "GameplayCommonRef", "id abilityTagMastery abilityTagMedic abilityTagTutorial afterTutorialRooms aimConfig allAttackForDebugInit antiRecoilDragThreshold backCameraPath baseEffectOfTime bloodFX bloodHeadFX bossDelay bruteBossEnragedHealthPrc camera_MaximumX camera_MinimumX characterFPViewPath characterFPWeaponViewPath characterPlayerEntityPath curveConfigPath damageCriticalText damageHeadshotCriticalText damageHeadshotText damageInstantKillText dashChargeDuration dashMaxCharges deathDissolveDelay deathDissolveDuration deathDissolveMaterialPath denominatorByDamage dragThreshold enableDebugHitFX enableFOVCorrections enableHitHoleFX envCameraPath environmentFX environmentRicochetFX exploderCameraShakeFX exploderFX exploderFmGroundForceOverride forwardAccel forwardDeccel grenadePredictionVelocityCoef hitHoleFX joystick_deadZone joystick_sensitivity joystick_smoothSpeed joystick_smoothTime jumpConfigPath maxRunSpeedMultiplier medicDialogCaption medicHealAbility missionResultCaptionLoose missionResultCaptionWin missionResultLevelCaption missionResultMax missionResultNewBest missionResultRegion missionResultStage missionResultTakeRewards missionResultTapToContinue noInputAutoAimTime nonPlayerCharactersCountLimit pad_Xsensitivity pad_Ysensitivity playDeathDuration playerCameraPath playerDashTime projectileChargeDuration projectileMaxCharges pveBotNavigationPrefab scopeMoveMultiplier selectAbilityDialogCaption spawnFX speedForward sprintDecelerationDuration sprintInputThreshold sprintIntervalStart sprintMultiplier sprintStartedThreshold stageClearedCaption stageClearedText stageIntroCaption stickToGroundForce strafeAccel strafeDeccel strafeMultiplier touchPadSmoothingCoef touchSmoothTime useDeathDissolve useDecapitation useFallThroughFloorCorrection useSlopeSpeedCorrection yRotSpeedThreshold" },
        { "AbilityTagRef", "id" },
        { "AggregateEffectConditionRef", "id mode subConditions" },
        { "BaseSearchFilter", "id invert isEnabledIfNoMoreTargets" },
        { "BossAttackOptionsRef", "id cooldownAfterAttack hpMax hpMin maxDuration onPursuitFailed shotsOrder shotsPerAttack" },
        { "BotAssemblyRef", "id iconPath isBoss monsterDescriptionLid monsterNameLid prefabs prototype" },
        { "BotTypePropertiesRef", "id botType decapitationEffect" },
        { "ConditionalEffectRef", "id childEffect condition executionWorldPhase flags mechanic tags vfxName" },
        { "ContainsEffectSearchFilter", "id effectRef invert isEnabledIfNoMoreTargets" },
        { "ContainsUnitBehaviourSearchFilter", "id behaviourFlag invert isEnabledIfNoMoreTargets" },
        { "ContainsUnitTagsSearchFilter", "id invert isEnabledIfNoMoreTargets tags" },
        { "ContainsUnitsSearchFilter", "id invert isEnabledIfNoMoreTargets unitIds" },
        { "CurrencyDropItemRef", "id currency" },
        { "DamageZoneRef", "id damage duration eotPeriod eotRef ffOutgoingCoef period radius soundId" },
        { "DecapitationEffectRef", "id commonEffectPrefabPath superiorEffectPrefabPath superiorEffectProbabilityPercent" },
        { "DispelEffectRef", "id executionWorldPhase flags mechanic queryIds queryMechanics queryTags tags vfxName" },
        { "DodgeParamsRef", "id cooldown distance duration invulnerabilityDuration" },
        { "DropCounterRef", "id counterMax counterMin dropCountMax dropCountMin dropItems isPersistent parsedDropItems triggerWeights" },
        { "DropItemRef", "id" },
        { "DummyEffectRef", "id duration executionWorldPhase flags mechanic tags vfxName" },
        { "EffectConditionRef", "id" },
        { "EffectOverTimeRef", "id duration tag tickDamage tickInterval" },
        { "EffectRef", "id executionWorldPhase flags mechanic tags vfxName" },
        { "EffectTriggerRef", "id" },
        { "InstantDeathEffectRef", "id executionWorldPhase flags mechanic tags vfxName" },
        { "MapRef", "id displayName levelGeneratorConfigName mapOptions sceneName" },
        { "MasteryLevelRef", "id orderN playerDamageCoef requiredPoints" },
        { "ModifierEffectRef", "id duration executionWorldPhase flags mechanic tags variableDuration vfxName" },
        { "ModifyEffectStatEffectRef", "id duration effectTag executionWorldPhase flags mechanic tags variableDuration vfxName" },
        { "ModifyUnitStatEffectRef", "id duration executionWorldPhase flags mechanic tags variableDuration vfxName" },
        { "OnUnitDeathTriggerRef", "id captureDeadUnitAs" },
        { "PeriodicEffectRef", "id effectRef executionWorldPhase flags interval mechanic periods startsImmediately tags vfxName" },
        { "ProjectilePropertiesRef", "id collisionStopDrag damage damageZoneRef defaultThrowAngle duration explosionCameraShakeFX explosionFX explosionRadius explosionSFX hitPartVelocityMultiplier lifetime lifetimeAfterCollision lifetimeAfterHitPartCollision logicsPath projectileType selfDamage startThrow1PAnimationTime startThrowTime throwSmartAimLimitAngle throwSmartAimLimitAngleX throwSmartAimLimitAngleY throwSmartAimOffsetX throwSmartAimOffsetY throwSmartAimRange1 throwSmartAimRange2 throwSmartAimVelocity1 throwSmartAimVelocity2 throwTimeOffset throwVelocityMax throwVelocityMin viewPath" },
        { "QueryEffectRef", "id executionWorldPhase flags mechanic queryIds queryMechanics queryTags tags vfxName" },
        { "RageParamsRef", "id damageToRage delayAfterAttackCoef delayBeforeAttackCoef rageAttackCooldownBonus rageDamageBonus rageHPRegenInterval rageHPRegenStrength rageMoveSpeedBonus rageTransitionDuration" },
        { "ScenarioCommonConfigRef", "id angleLimit enterZoneLength enterZoneWidth exitZoneLength exitZoneWidth extensionSteps lengthLimit maxRadiusLimit minRadiusLimit spawnDeathZoneR widthLimit" },
        { "ScenarioRef", "id areaMax areaMin power waves" },
        { "SearchFilterGroupSearchFilter", "id invert isEnabledIfNoMoreTargets operation subFilterRefs" },
        { "SearchPriorityRef", "id executionWorldPhase flags mechanic tags vfxName" },
        { "SetEffectRef", "id effectRefs executionWorldPhase flags mechanic tags vfxName" },
        { "SpawnParamsRef", "id skipEmergence spawnFxName spawnId spawnLimit spawnUponDeath" },
        { "UnitLifetimeSearchFilter", "id invert isEnabledIfNoMoreTargets lifetime moreThan" },
        { "UnitRef", "id iconPath innateBehaviours prefabPath spawnEffectRef tags" },
        { "VariantEffectConditionRef", "id conditionVariants" },
        { "WaveRef", "id deadEnemiesPercentage spawns timeAfterPrevWaveStart" },
        { "WeaponAssetsRef", "id cameraRootsPrefabId gripId iconHUD iconLog mainPartFP muzzleFPFX muzzleFX picatinnyStyleId pickupPrefabId reticlePrefabId scopeReticlePrefabId shellcaseFX soundFireFPFX soundFireFPFXIsLooped soundFireFX soundFireFX_low soundReloadFPFX soundReloadFX soundSilencerFPFX soundSilencerFX tracerFPFX tracerFPSecondaryFX tracerFX tracerOccurrenceProbality visual1stPrefabId_PimaryOverride visual3rdPrefabId visual3rdPrefabId_PimaryOverride visualUiPrefabId" },
        { "WeaponFeaturesRef", "id animationStatsId recoilStatsId" },
        { "WeaponRef", "id assetsRef baseStatsRef featuresRef weaponType" },
        { "WeaponStatsRef", "id stats" },
    };

    [Theory]
    [MemberData(nameof(StoredOrders))]
    public void FieldsAreStoredIdFirstThenInOrdinalOrderOfTheirNames(string name, string order)
    {
        var formatter = FormatterOf(BattleClasses.Single(t => t.Name == name));
        var expected = order.Split(' ');
        // fieldnameToInt is a map, so its names are sorted by index before they are compared with
        // the row.
        Assert.Equal(expected, formatter.fieldnameToInt.OrderBy(p => p.Value).Select(p => p.Key));
        // Sorting alone would accept gaps such as 0, 2, 5. This check requires the indexes to run
        // from 0 without a gap or a repeat.
        Assert.Equal(Enumerable.Range(0, expected.Length), formatter.fieldnameToInt.Values.OrderBy(v => v));
    }

    /// <summary>
    /// The second value is the number of stored fields, id included, so it is also the first index
    /// past the end: AimConfigRef has valid indexes 0 to 15. Adding a field to either class changes
    /// it.
    /// </summary>
    [Theory]
    [InlineData("AimConfigRef", 16)]
    [InlineData("ProjectilePropertiesRef", 32)]
    public void IndexesOutsideTheTableGiveNothing(string name, int count)
    {
        var type = BattleClasses.Single(t => t.Name == name);
        var formatter = FormatterOf(type);
        var a = (EntityRef)Activator.CreateInstance(type)!;
        // A snapshot of the record, compared at the end to show that writing to an index outside
        // the table changed nothing.
        var before = Bytes(a);
        // The nearest invalid index on each side, where a bounds check that is off by one would
        // show.
        foreach (var index in new[] { -1, count })
        {
            Assert.Null(formatter.SerializeFieldToString(a, index));
            // Even a record compared with itself gives false here: an index without a field counts
            // as unequal, so false does not always mean that two values differ.
            Assert.False(formatter.AreFieldsEqual(a, a, index));
            // Must neither throw nor store the "1"; a caller gets no sign that the index was
            // unknown.
            formatter.DeserializeFieldFromString(a, index, "1", new FakeContext());
        }
        Assert.Equal(before, Bytes(a));
        // The last valid index still gives text, which proves that count is the exact end. For
        // ProjectilePropertiesRef that field is viewPath, and it is not null only because the
        // constructor presets it.
        Assert.NotNull(formatter.SerializeFieldToString(a, count - 1));
    }

    /// <summary>
    /// useAutoAimOnBodyOnly sorts last among the sixteen fields and so has index 15. AreEqual must
    /// notice a difference there, and the field comparison must report it at that index and nowhere
    /// else, which would fail if two indexes were swapped or the last field were skipped.
    /// </summary>
    [Fact]
    public void AimConfigRecordsDifferingInTheLastFieldDifferOnlyThere()
    {
        var formatter = FormatterOf(typeof(Portable.Reference.Gameplay.AimConfigRef));
        var a = new Portable.Reference.Gameplay.AimConfigRef();
        var b = new Portable.Reference.Gameplay.AimConfigRef { useAutoAimOnBodyOnly = true };
        Assert.False(formatter.AreEqual(a, b));
        // The expected value is true for 0 to 14, where both records hold the same defaults, and
        // false for 15.
        for (var i = 0; i < 16; i++) Assert.Equal(i != 15, formatter.AreFieldsEqual(a, b, i));
    }

    /// <summary>
    /// A formatter works only on its own class. A record of another class fails on the cast, while
    /// a missing record passes the cast, since null converts to any class, and fails when its
    /// fields are touched. That is why the two cases expect different exceptions.
    /// </summary>
    [Fact]
    public void AFormatterRefusesARecordOfAnotherClass()
    {
        var buffer = Array.Empty<byte>();
        // EffectRef has fewer stored fields than QueryEffectRef, so a formatter that accepted it
        // would have no query lists to write.
        Assert.Throws<InvalidCastException>(() => FormatterOf(typeof(QueryEffectRef)).Serialize(new EffectRef(), ref buffer, 0, new FakeContext()));
        // DispelEffectRef and QueryEffectRef store the same field names in the same order and have
        // the same minimum size, 36, so their layout cannot tell them apart. The refusal has to
        // come from the class of the record passed in.
        Assert.Throws<InvalidCastException>(() => FormatterOf(typeof(DispelEffectRef)).Deserialize(new QueryEffectRef(), new byte[64], 0, new FakeContext()));
        Assert.Throws<NullReferenceException>(() => FormatterOf(typeof(QueryEffectRef)).Serialize(null!, ref buffer, 0, new FakeContext()));
        // The bytes of a stored record, so only the missing record can fail.
        var stored = Bytes(new QueryEffectRef { id = new EntityRefId("q") });
        var context = new FakeContext();
        // The stored id is string index 0, so the context needs a string at that position. Without
        // it, the lookup of the id could fail first and hide the failure this test is about.
        context.Strings.Add("q");
        Assert.Throws<NullReferenceException>(() => FormatterOf(typeof(QueryEffectRef)).Deserialize(null!, stored, 0, context));
    }

    // A missing record fails the text forms and the field comparison too, even at an index the table does not have.
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(16)]
    public void TheTextFormsAndTheFieldComparisonFailOnAMissingRecordAtAnyIndex(int index)
    {
        // AimConfigRef has sixteen fields, so of the three indexes 0 is valid, while -1 and 16 lie
        // just outside the table.
        var formatter = FormatterOf(typeof(Portable.Reference.Gameplay.AimConfigRef));
        var a = new Portable.Reference.Gameplay.AimConfigRef();
        // With a record present, an index outside the table gives null, does nothing or gives
        // false. These calls must throw all the same, so the record has to be touched before the
        // index is examined; returning early on a bad index would break this.
        Assert.Throws<NullReferenceException>(() => formatter.SerializeFieldToString(null!, index));
        Assert.Throws<NullReferenceException>(() => formatter.DeserializeFieldFromString(null!, index, "1", new FakeContext()));
        Assert.Throws<NullReferenceException>(() => formatter.AreFieldsEqual(null!, a, index));
        // The second record is checked as well as the first: a comparison that looked only at its
        // first argument would return false here for -1 and 16 instead of throwing.
        Assert.Throws<NullReferenceException>(() => formatter.AreFieldsEqual(a, null!, index));
    }
}
