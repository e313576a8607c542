/*
 * Checks how content sources become a binary container, and the exact text of each complaint when
 * they cannot. ContentFolders writes the given records to a folder, ContentBuilder builds it, and
 * the result carries either errors or container bytes. The accepted forms are proved by loading
 * those bytes back through Reference and reading the typed fields. The last tests call the
 * duration parser and the resource path check directly, without a build.
 */
using Brask.Tools.Content;

namespace Brask.Tools.Tests.Content;

public class ContentCheckTests
{
    /// <summary>
    /// Each row plants one fault and expects one message, so rewording a message means editing its
    /// row. List indexes in field names count from zero ("tags[1]" is the second tag), while entry
    /// numbers and expression positions count from one: the 'e' of "1e3" is at position 2. A link
    /// may point to a record declared later, as in the row where "w" names "d" before "d" appears
    /// and is faulted for its class, not for being missing.
    /// </summary>
    [Theory]
    [InlineData("""[ { "class": "NoSuchRef", "id": "x" } ]""",
        "records/bad.json: record \"x\": the class \"NoSuchRef\" is no record class that can be written (see reference/ReferenceClassIds.txt)")]
    [InlineData("""[ { "class": "DodgeParamsRef", "id": "d", "durtion": 1 } ]""",
        "records/bad.json: record \"d\", field \"durtion\": DodgeParamsRef has no field \"durtion\" (did you mean \"duration\"?)")]
    [InlineData("""[ { "class": "DodgeParamsRef", "id": "d", "duration": "long" } ]""",
        "records/bad.json: record \"d\", field \"duration\": expected a number, found the text \"long\"")]
    [InlineData("""[ { "class": "UnitRef", "id": "u", "tags": [ "player", 5 ] } ]""",
        "records/bad.json: record \"u\", field \"tags[1]\": expected a text, found the number 5")]
    [InlineData("""[ { "class": "DodgeParamsRef", "id": "d" }, { "class": "RageParamsRef", "id": "d" } ]""",
        "records/bad.json: record \"d\": the id is already used by a DodgeParamsRef in records/bad.json")]
    [InlineData("""[ { "class": "WeaponRef", "id": "w", "assetsRef": "nope" } ]""",
        "records/bad.json: record \"w\", field \"assetsRef\": links to \"nope\", which is no record")]
    [InlineData("""[ { "class": "WeaponRef", "id": "w", "assetsRef": "d" }, { "class": "DodgeParamsRef", "id": "d" } ]""",
        "records/bad.json: record \"w\", field \"assetsRef\": links to \"d\", a DodgeParamsRef, where a WeaponAssetsRef is needed")]
    [InlineData("""[ { "class": "InitialRef", "id": "i", "currencies": { "coins": 5 } } ]""",
        "records/bad.json: record \"i\", field \"currencies[\"coins\"]\": names \"coins\", which is no record")]
    [InlineData("""[ { "class": "WeaponRef", "id": "w", "weaponType": "Laser" } ]""",
        "records/bad.json: record \"w\", field \"weaponType\": \"Laser\" is no WeaponTypes (one of: Automatic, Shotgun, Handgun, None)")]
    [InlineData("""[ { "class": "BotPrototypeRef", "id": "b", "pveBotType": "Joe", "entityPath": "Bots/Nope" } ]""",
        "records/bad.json: record \"b\", field \"entityPath\": the resource path \"Bots/Nope\" is not registered by the game (see content/resources.txt)")]
    [InlineData("""[ { "class": "BotAssemblyRef", "id": "b", "prefabs": [ "Bots/Joe", "../../etc/passwd" ] } ]""",
        "records/bad.json: record \"b\", field \"prefabs\": the resource path \"../../etc/passwd\" leaves the resource root; rooted paths and \"..\" are refused")]
    [InlineData("""[ { "class": "ChanceEffectRef", "id": "c", "chance": "speed * 2" } ]""",
        "records/bad.json: record \"c\", field \"chance\": Expression \"speed * 2\" names the parameter 'speed'; only 'level' and 'grade' are known")]
    [InlineData("""[ { "class": "ChanceEffectRef", "id": "c", "chance": "1e3" } ]""",
        "records/bad.json: record \"c\", field \"chance\": Expression \"1e3\" does not parse: unexpected 'e' at position 2")]
    [InlineData("""[ { "class": "AbilityRef", "id": "a", "name": "LID_MISSING" } ]""",
        "records/bad.json: record \"a\", field \"name\": the text key \"LID_MISSING\" has no text in texts/en.json")]
    [InlineData("""[ { "class": "ImmortalityRef", "id": "m", "duration": "an hour" } ]""",
        "records/bad.json: record \"m\", field \"duration\": \"an hour\" is not a duration (write for example \"90s\", \"1h 30m\", \"7d\" or \"01:30:00\")")]
    [InlineData("""[ { "class": "DodgeParamsRef", "id": "d", "duration": 1, "duration": 2 } ]""",
        "records/bad.json: record \"d\", field \"duration\": the field appears twice")]
    [InlineData("""[ { "class": "DodgeParamsRef" } ]""",
        "records/bad.json: entry 1 has no \"id\" text")]
    public void EachFaultNamesFileRecordAndField(string records, string expected)
    {
        // Disposed when the test ends, so each row works on its own folder.
        using var content = ContentFolders.WithRecords(records);
        var result = ContentBuilder.Build(content.Path);
        Assert.False(result.Succeeded);
        // A failed build hands out no bytes at all, so a caller cannot ship a partial container.
        Assert.Null(result.Container);
        // Requiring a single error also shows that one fault does not set off follow-up complaints
        // about the same record.
        Assert.Equal(expected, Assert.Single(result.Errors).ToString());
    }

    [Fact]
    public void SoundSourcesBuildWithTheirWrittenForms()
    {
        // Here the root is an object with a "records" list, whereas the fault rows use a bare
        // array; both shapes are read.
        using var content = ContentFolders.WithRecords("""
            {
              // comments and trailing commas are allowed
              "records": [
                { "class": "ImmortalityRef", "id": "m", "duration": "1h 30m", },
                { "class": "TimePeriodRef", "id": "p", "startTime": "2027-01-01T00:00:00Z", "endTime": "2027-01-02T12:00:00+02:00" },
                { "class": "ModifyUnitBehaviourEffectRef", "id": "e", "behaviour": "TimeFreeze", "flags": "IgnoresImmunity, ReplaceSame" },
                { "class": "BotPrototypeRef", "id": "b", "pveBotType": "Joe", "entityPath": "Bots/Joe" },
                { "class": "AbilityRef", "id": "a", "name": "LID_OK" },
              ],
            }
            """);
        var result = ContentBuilder.Build(content.Path);
        // Comes before the load because the container is null after a failed build; a fault then
        // shows its message instead of a null error.
        Assert.Empty(result.Errors);
        var loaded = Brask.Reference.Reference.CreateFromStream(new MemoryStream(result.Container!), true);
        Assert.Equal(TimeSpan.FromMinutes(90), loaded.Get<Portable.Reference.ImmortalityRef>(new("m")).duration);
        var period = loaded.Get<Portable.Reference.TimePeriodRef>(new("p"));
        Assert.Equal(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc), period.startTime);
        // Noon at offset +02:00 is 10:00 in UTC, so offsets are converted on build, not dropped.
        // DateTime equality compares the clock value and ignores the Kind.
        Assert.Equal(new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc), period.endTime);
        var effect = loaded.Get<Portable.Reference.ModifyUnitBehaviourEffectRef>(new("e"));
        // Names separated by commas are combined into one flags value.
        Assert.Equal(Portable.Reference.EffectFlags.IgnoresImmunity | Portable.Reference.EffectFlags.ReplaceSame, effect.flags);
    }

    /// <summary>
    /// Parts add up and the space between them is optional: 1h 30m is 3600 + 1800 = 5400. In "2m
    /// 250ms" the unit "ms" must not be read as minutes, which gives 120 + 0.25. The colon form may
    /// start with days and a dot, so "1.00:00:00" is 86400.
    /// </summary>
    [Theory]
    [InlineData("90s", 90)]
    [InlineData("1h 30m", 5400)]
    [InlineData("1h30m", 5400)]
    [InlineData("7d", 604800)]
    [InlineData("2m 250ms", 120.25)]
    [InlineData("01:30:00", 5400)]
    [InlineData("1.00:00:00", 86400)]
    public void DurationsReadAsWritten(string text, double seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), DurationText.Parse(text));

    /// <summary>
    /// A bare "10" has no unit, "minutes" is not an accepted unit name, and "30m 1h" puts the
    /// smaller unit first. All must raise ContentValueException itself, as Assert.Throws does not
    /// accept a derived type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("10")]
    [InlineData("5 minutes")]
    [InlineData("30m 1h")]
    public void DurationsWithoutUnitsOrOutOfOrderFail(string text) =>
        Assert.Throws<ContentValueException>(() => DurationText.Parse(text));

    /// <summary>
    /// Only a whole segment of two dots steps up, so "a..b" inside a name is allowed. Both slash
    /// directions separate segments and mark a root, and "C:x" is refused for its drive although no
    /// slash follows. A null path, meaning none was given, counts as confined.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("Characters/Joe", true)]
    [InlineData("Gameplay/Prefabs/a..b/c.prefab", true)]
    [InlineData("..", false)]
    [InlineData("a/../b", false)]
    [InlineData("a\\..\\b", false)]
    [InlineData("/root", false)]
    [InlineData("\\root", false)]
    [InlineData("C:x", false)]
    public void APathIsConfinedUnlessRootedOrSteppingUp(string? path, bool confined) =>
        Assert.Equal(confined, ResourceFields.IsConfined(path));
}
